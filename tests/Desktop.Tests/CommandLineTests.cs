/*
 * Checks how command-line words become the game's options or a refusal. Two tables feed
 * CommandLine.Parse in process: an accepted line gives Options and no Error, a refused one an
 * Error and no Options. Describe boils accepted options down to one short string, so a row states
 * its whole expected outcome as text. The last test starts the real executable, to show that a
 * refusal also reaches the exit code and the error stream.
 */
using EndlessDrive.Desktop.Startup;
using EndlessDrive.Desktop.Tests.Support;

namespace EndlessDrive.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The expected text follows the order in which Describe adds its parts, not the order typed:
    /// '--replay best.run --data-dir saves' is expected as 'data=saves replay=best.run'. Settings
    /// are expected in one form, so '--AdMode Web' becomes '--AdMode=Web' and
    /// '--Bot__MaxContinues=2' becomes '--Bot:MaxContinues=2'.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--bot --uncapped", "bot uncapped")]
    [InlineData("--bot=false --uncapped=False", "")]
    [InlineData("--bot=true", "bot")]
    [InlineData("--width 800 --height 600", "800x600")]
    [InlineData("--screenshot shot.png --frames 30", "shot=shot.png frames=30")]
    [InlineData("--screenshot=shot.png --seconds=2.5", "shot=shot.png seconds=2.5")]
    [InlineData("--data-dir saves --captures pictures", "data=saves captures=pictures")]
    [InlineData("--scene orientation", "scene=orientation")]
    [InlineData("--record-audio run.wav --bot", "sound=run.wav bot")]
    [InlineData("--record-audio=RUN.WAV", "sound=RUN.WAV")]
    [InlineData("--replay best.run --data-dir saves", "data=saves replay=best.run")]
    [InlineData("--verify-run=best.run", "verify=best.run")]
    [InlineData("--AdMode=None --mockads:rewardedseconds=3 --Bot__MaxContinues=2", "settings=--AdMode=None,--mockads:rewardedseconds=3,--Bot:MaxContinues=2")]
    [InlineData("--AdMode Web --bot", "bot settings=--AdMode=Web")] // a setting's value as the next word, like a switch's
    public void Reads_the_switches_and_passes_settings_on(string args, string expected)
    {
        var result = CommandLine.Parse(Split(args));

        // Checked first, so that a line refused by mistake fails here and shows its message,
        // before Describe meets null options.
        Assert.Null(result.Error);
        Assert.Equal(expected, Describe(result.Options!));
    }

    /// <summary>
    /// The second column is only a part of the message, matched with its case, so the wording
    /// around it may change without breaking a row.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown switch '--bogus'")]
    [InlineData("--AdMod=None", "unknown switch '--AdMod=None'")]
    [InlineData("--MockAds=3", "unknown switch '--MockAds=3'")]
    [InlineData("--AdMode", "the setting '--AdMode' needs a value, as in --AdMode=Mobile")]
    [InlineData("--AdMode --bot", "the setting '--AdMode' needs a value")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--width", "'--width' needs a value")]
    [InlineData("--width 10", "from 320 to 7680, not '10'")]
    [InlineData("--screenshot a.png", "needs --frames N or --seconds S")]
    [InlineData("--screenshot a.png --frames 0", "from 1 to 1000000, not '0'")]
    [InlineData("--screenshot a.png --seconds soon", "above 0, not 'soon'")]
    [InlineData("--screenshot a.png --frames 3 --seconds 2", "not both")]
    [InlineData("--screenshot a.jpg --frames 3", "ending in .png")]
    [InlineData("--frames 30", "only go with --screenshot")]
    [InlineData("--record-audio run.mp3", "recorded as WAV: give a file name ending in .wav")]
    [InlineData("--record-audio", "'--record-audio' needs a value")]
    [InlineData("--record-audio=", "'--record-audio' needs a path")]
    [InlineData("--record-audio a.wav --record-audio b.wav", "the switch '--record-audio' is given more than once")]
    [InlineData("--scene lobby", "no diagnostic scene 'lobby'")]
    [InlineData("--write-icon icon.bmp", "the icon is written as PNG")]
    [InlineData("--bot=maybe", "'--bot' is on or off: give it alone, or as --bot=true or --bot=false, not 'maybe'")]
    [InlineData("--uncapped=1", "'--uncapped' is on or off")]
    [InlineData("--data-dir=", "'--data-dir' needs a path, not an empty text")]
    [InlineData("--data-dir|", "'--data-dir' needs a path, not an empty text")]
    [InlineData("--data-dir| ", "'--data-dir' needs a path, not an empty text")]
    [InlineData("--captures=", "'--captures' needs a path")]
    [InlineData("--data-dir a --data-dir b", "the switch '--data-dir' is given more than once; give it once.")]
    [InlineData("--data-dir=a --data-dir=a", "the switch '--data-dir' is given more than once")]
    [InlineData("--bot --bot", "the switch '--bot' is given more than once")]
    [InlineData("--width 800 --width 900", "the switch '--width' is given more than once")]
    [InlineData("--help -h", "the switch '-h' is given more than once")]
    [InlineData("--replay a.run --verify-run b.run", "either --replay or --verify-run, not both")]
    [InlineData("--replay a.run --bot", "--replay does not go with --bot")]
    [InlineData("--replay", "'--replay' needs a value")]
    public void Refuses_what_it_does_not_know_saying_what(string args, string message)
    {
        // '|' separates words where one of them is empty or blank.
        var result = CommandLine.Parse(args.Contains('|') ? args.Split('|') : Split(args));

        Assert.Null(result.Options);
        Assert.Contains(message, result.Error);
    }

    [Fact]
    public void The_executable_given_an_unknown_switch_exits_with_code_2_and_prints_what_and_the_usage()
    {
        var run = GameProcess.Run(null, "--no-such-switch");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("unknown switch '--no-such-switch'", run.Errors);
        Assert.Contains("Usage: EndlessDrive", run.Errors);
    }

    /// <summary>
    /// Runs of spaces leave no empty words, so an empty string gives an empty array, a start
    /// without arguments. An empty value cannot be written this way: '--data-dir ' comes out as the
    /// single word '--data-dir', which is why some rows use '|'.
    /// </summary>
    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Lists only what differs from the defaults, so an empty result means that nothing was set. A
    /// new option needs a line of its own here, or the first table cannot notice it.
    /// </summary>
    private static string Describe(DesktopOptions o)
    {
        var parts = new List<string>();
        // Only the last part of a path is kept, so a row holds whether the parser leaves the path
        // relative or makes it absolute.
        if (o.DataDir != null) parts.Add("data=" + Path.GetFileName(o.DataDir));
        if (o.ScreenshotPath != null) parts.Add("shot=" + Path.GetFileName(o.ScreenshotPath));
        if (o.Frames != null) parts.Add($"frames={o.Frames}");
        // The invariant culture keeps the decimal point; under a culture with a decimal comma 2.5
        // would read '2,5' and the row would fail.
        if (o.Seconds != null) parts.Add($"seconds={o.Seconds.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        if (o.CapturesDir != null) parts.Add("captures=" + Path.GetFileName(o.CapturesDir));
        if (o.RecordAudioPath != null) parts.Add("sound=" + Path.GetFileName(o.RecordAudioPath));
        if (o.Bot) parts.Add("bot");
        if (o.Uncapped) parts.Add("uncapped");
        // Both sides are printed once either differs from 1280 by 720, so '--width 800' alone
        // would read '800x720'.
        if (o.Width != 1280 || o.Height != 720) parts.Add($"{o.Width}x{o.Height}");
        if (o.Scene != null) parts.Add("scene=" + o.Scene);
        if (o.ReplayPath != null) parts.Add("replay=" + Path.GetFileName(o.ReplayPath));
        if (o.VerifyPath != null) parts.Add("verify=" + Path.GetFileName(o.VerifyPath));
        if (o.SettingArgs.Count > 0) parts.Add("settings=" + string.Join(',', o.SettingArgs));
        return string.Join(' ', parts);
    }
}
