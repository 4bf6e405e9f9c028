/*
 * Turns the words given to the executable into a DesktopOptions record or a single error message,
 * and leaves printing and exiting to the caller. Parse walks the words from left to right, splits
 * each at its first '=' and passes values through Flag, FullPath, Int and Seconds, which report
 * trouble through a shared error variable. Game settings are collected separately as text for the
 * configuration. The first error ends the reading. Check runs only once every word has passed, so
 * its rules about combinations can rely on numbers in range and absolute paths.
 */
using System.Globalization;

namespace EndlessDrive.Desktop.Startup;

/// <summary>The outcome of reading the command line: options, or a message for the user.</summary>
internal sealed record ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Leaves Options null, while a successful Check leaves Error null, so exactly one of the two
    /// is set in a result of Parse.
    /// </summary>
    public static ParseResult Fail(string message) => new(null, message);
}

/// <summary>
/// Reads the executable's own switches. Anything of the form `--Name=value` whose name is a game
/// setting goes to the configuration untouched; every other unknown word is refused, so a typo
/// never silently starts the game with defaults.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// The scene names must stay const, because Parse matches them in a pattern, and the match is
    /// case-sensitive.
    /// </summary>
    public const string OrientationScene = "orientation";
    public const string RoadDayScene = "road-day", RoadNightScene = "road-night";

    /// <summary>
    /// The closing quotes set the left margin: the indentation before them is stripped from each
    /// line, and text placed left of them does not compile.
    /// </summary>
    public const string Usage =
        """
        Usage: EndlessDrive [switches] [--Setting=value ...]

          --data-dir DIR                where preferences, credentials and the log are written
          --screenshot FILE             save the window to a PNG, then quit; needs one of:
              --frames N                  after N drawn frames
              --seconds S                 after S seconds of play (a slow frame counts 1/3 s, with --bot 1/30 s)
          --captures DIR                save the pictures the game asks for (bug reports, demos)
          --record-audio FILE           record what the game plays to a WAV file (16-bit mono, 44.1 kHz)
          --bot                         an automatic player presses Play and drives
          --replay FILE                 play a recorded run (a .run file) in the window
          --verify-run FILE             drive a recorded run again without a window and say whether
                                        it ends where the file claims (exit 0) or not (exit 1)
          --uncapped                    ignore the game's frame-rate target
          --width W --height H          window size (default: as last left, else 1280x720)
          --version                     show the version and platform of this build
          --help                        show this text

        Settings (appsettings.json, then ENDLESSDRIVE_ environment variables, then these):
          --AdMode=Mobile|Web|None   --MockAds:RewardedSeconds=3   --ShowDebugOverlay=true  ...
        """;

    /// <summary>The executable's own switches, each with the one name its other spellings share.</summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.Ordinal)
    {
        ["--help"] = "--help", ["-h"] = "--help", ["-?"] = "--help",
        ["--bot"] = "--bot", ["--uncapped"] = "--uncapped", ["--check-allocations"] = "--check-allocations",
        ["--data-dir"] = "--data-dir", ["--screenshot"] = "--screenshot", ["--captures"] = "--captures",
        ["--record-audio"] = "--record-audio",
        ["--write-icon"] = "--write-icon", ["--frames"] = "--frames", ["--seconds"] = "--seconds",
        ["--width"] = "--width", ["--height"] = "--height", ["--scene"] = "--scene",
        ["--replay"] = "--replay", ["--verify-run"] = "--verify-run",
    };

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var settings = new List<string>();
        // Holds canonical names, so "-h --help" counts as the same switch given twice.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Only the first '=' splits, so "--data-dir=a=b" has the value "a=b". A word that
            // starts with '=' stays whole and is refused as an unexpected argument.
            var eq = arg.IndexOf('=');
            var name = eq > 0 ? arg[..eq] : arg;
            string? inline = eq > 0 ? arg[(eq + 1)..] : null;
            string? error = null;

            // Fetches the value for the current word, and may move the loop's own index forward.
            // Call it at most once per word, and only for switches that take a value: a second
            // call could swallow the next word too.
            string? Value()
            {
                // An empty inline value, as in "--width=", is returned as "" and left for the
                // caller to judge; it does not fall through to the next word.
                if (inline != null) return inline;
                // Only a leading "--" stops a word from being taken, so "--frames -5" reads "-5"
                // and fails on its range instead. Advancing i keeps the loop from reading the
                // value again as an argument.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                error = $"the switch '{name}' needs a value.";
                return null;
            }

            // A switch given twice is a mistake more often than a wish for the last one.
            if (Switches.TryGetValue(name, out var canonical) && !given.Add(canonical))
                return ParseResult.Fail($"the switch '{name}' is given more than once; give it once.");

            // Matches the name as typed, not the canonical one, so a new spelling needs a case
            // here as well as an entry in Switches.
            switch (name)
            {
                case "--help" or "-h" or "-?": o = o with { ShowHelp = Flag(name, inline, ref error) }; break;
                case "--version": o = o with { ShowVersion = Flag(name, inline, ref error) }; break;
                case "--bot": o = o with { Bot = Flag(name, inline, ref error) }; break;
                case "--uncapped": o = o with { Uncapped = Flag(name, inline, ref error) }; break;
                case "--check-allocations": o = o with { CheckAllocations = Flag(name, inline, ref error) }; break;
                case "--data-dir": o = o with { DataDir = FullPath(name, Value(), ref error) }; break;
                case "--screenshot": o = o with { ScreenshotPath = FullPath(name, Value(), ref error) }; break;
                case "--captures": o = o with { CapturesDir = FullPath(name, Value(), ref error) }; break;
                case "--replay": o = o with { ReplayPath = FullPath(name, Value(), ref error) }; break;
                case "--verify-run": o = o with { VerifyPath = FullPath(name, Value(), ref error) }; break;
                case "--record-audio": o = o with { RecordAudioPath = FullPath(name, Value(), ref error) }; break;
                case "--write-icon": o = o with { IconPath = FullPath(name, Value(), ref error) }; break;
                case "--frames": o = o with { Frames = Int(name, Value(), 1, 1_000_000, ref error) }; break;
                case "--seconds": o = o with { Seconds = Seconds(name, Value(), ref error) }; break;
                // Int returns null only with an error set, so the fallback width never leaves
                // Parse. Giving one dimension is enough to set SizeGiven; the other then keeps its
                // value from DesktopOptions.
                case "--width": o = o with { Width = Int(name, Value(), 320, 7680, ref error) ?? o.Width, SizeGiven = true }; break;
                case "--height": o = o with { Height = Int(name, Value(), 180, 4320, ref error) ?? o.Height, SizeGiven = true }; break;
                case "--scene":
                    var scene = Value();
                    if (scene != null && scene is not (OrientationScene or RoadDayScene or RoadNightScene)) error = $"there is no diagnostic scene '{scene}'.";
                    o = o with { Scene = scene };
                    break;
                default:
                    // "__" separates sections as in environment variables; the configuration wants ':'.
                    // A setting's value may follow after '=' or, like a switch's, as the next word.
                    if (name.StartsWith("--", StringComparison.Ordinal) && SettingPaths.IsKnown(name[2..]))
                    {
                        // Keeps the leading dashes and joins both forms into one:
                        // "--MockAds__RewardedSeconds 3", if known, becomes
                        // "--MockAds:RewardedSeconds=3". When no value follows, the else branch
                        // replaces Value's general message with one that shows an example.
                        if (Value() is { } value) settings.Add(name.Replace("__", ":", StringComparison.Ordinal) + "=" + value);
                        else error = $"the setting '{name}' needs a value, as in {name}={SettingPaths.Example(name[2..])}.";
                    }
                    else
                        error = name.StartsWith('-')
                            ? $"unknown switch '{arg}'."
                            : $"unexpected argument '{arg}'.";
                    break;
            }
            // Tested after each word, so the leftmost mistake is the one reported, and a
            // half-updated record is dropped with it.
            if (error != null) return ParseResult.Fail(error);
        }
        o = o with { SettingArgs = settings };
        return Check(o);
    }

    private static ParseResult Check(DesktopOptions o)
    {
        // Comes first so that help or version is shown even beside an incomplete combination, such
        // as "--help --frames 5".
        if (o.ShowHelp || o.ShowVersion) return new ParseResult(o, null);
        if (o.IconPath != null && !new[] { ".png", ".ico", ".icns" }.Contains(Path.GetExtension(o.IconPath).ToLowerInvariant()))
            return ParseResult.Fail("the icon is written as PNG or as a Windows or macOS icon: give a file name ending in .png, .ico or .icns.");
        if (o.ReplayPath != null && o.VerifyPath != null) return ParseResult.Fail("give either --replay or --verify-run, not both.");
        if (o.ReplayPath != null && o.Bot) return ParseResult.Fail("a replay plays itself: --replay does not go with --bot.");
        var counted = o.Frames.HasValue || o.Seconds.HasValue;
        // Must precede the two pairing rules: with both counts given, the user hears about that
        // conflict first. Past all three, a screenshot has exactly one count, and a count has a
        // screenshot.
        if (o.Frames.HasValue && o.Seconds.HasValue) return ParseResult.Fail("give either --frames or --seconds, not both.");
        if (o.ScreenshotPath != null && !counted) return ParseResult.Fail("--screenshot needs --frames N or --seconds S.");
        if (o.ScreenshotPath == null && counted) return ParseResult.Fail("--frames and --seconds only go with --screenshot FILE.");
        if (o.ScreenshotPath != null && !o.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return ParseResult.Fail("the screenshot is saved as PNG: give a file name ending in .png.");
        if (o.RecordAudioPath != null && !o.RecordAudioPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            return ParseResult.Fail("the sound is recorded as WAV: give a file name ending in .wav.");
        return new ParseResult(o, null);
    }

    /// <summary>A switch alone is on; `--bot=true` and `--bot=false` say it outright; anything else is refused.</summary>
    private static bool Flag(string name, string? inline, ref string? error)
    {
        // A flag does not look at the next word, so in "--bot false" the "false" is read on its
        // own and refused.
        if (inline == null) return true;
        if (bool.TryParse(inline, out var on)) return on;
        error = $"the switch '{name}' is on or off: give it alone, or as {name}=true or {name}=false, not '{inline}'.";
        return false;
    }

    /// <summary>A path made absolute; an empty one is refused rather than quietly meaning the default.</summary>
    private static string? FullPath(string name, string? path, ref string? error)
    {
        // Null means Value has already set the error; returning quietly keeps that message. Int
        // and Seconds do the same.
        if (path == null) return null;
        if (string.IsNullOrWhiteSpace(path))
        {
            error = $"the switch '{name}' needs a path, not an empty text.";
            return null;
        }
        try
        {
            // Relative paths are resolved against the current directory at this moment. Whether
            // the file exists is not checked here.
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"the switch '{name}' needs a usable path, not '{path}': {e.Message}";
            return null;
        }
    }

    private static int? Int(string name, string? text, int min, int max, ref string? error)
    {
        if (text == null) return null;
        // Both limits are inclusive. A number too large for an int fails to parse and gets the
        // same message as one out of range; "1,000" is refused too, as separators are not
        // accepted.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        error = $"the switch '{name}' needs a whole number from {min} to {max}, not '{text}'.";
        return null;
    }

    private static float? Seconds(string name, string? text, ref string? error)
    {
        if (text == null) return null;
        // The invariant culture makes "1.5" work on every machine, while "1,5" is refused. NaN
        // fails the comparison with 0, and infinity fails the upper limit.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= 86_400) return v;
        error = $"the switch '{name}' needs a number of seconds above 0, not '{text}'.";
        return null;
    }
}
