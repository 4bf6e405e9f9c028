using System.Globalization;
using System.Text.RegularExpressions;
using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// Two runs of the automatic player that record what the game plays (--record-audio), kept with
/// the artifacts for anyone to listen to: one with sound and music on, in the fastest car (engine
/// "Engine Sport", 112 Hz), that drives to top speed and crashes; one with SOUND at 0.
/// </summary>
public sealed class SoundSessions : IDisposable
{
    public const float RunSeconds = 30f, OffSeconds = 9f;

    private const string Device =
        """{"version":1,"ints":{"character0":1,"selectedCharacter":0,"selectedCar":99,"car0":1,"car99":1,"firstTime":1,"coins":0},"floats":{FLOATS},"strings":{}}""";

    private readonly object gate = new();
    private BotRunSession? run, off;

    public string RunWav { get; } = Artifacts.PathOf("sound-run.wav");
    public string OffWav { get; } = Artifacts.PathOf("sound-off.wav");

    public BotRunSession Run(DisplayServer display) { StartBoth(display); return run!; }

    public BotRunSession Off(DisplayServer display) { StartBoth(display); return off!; }

    private void StartBoth(DisplayServer display)
    {
        lock (gate)
        {
            if (run != null) return;
            run = BotRunSession.StartWith(display, Device.Replace("FLOATS", ""), "sound-run", RunSeconds,
                "--AdMode=Web", "--Bot:CrashAfterSeconds=21", "--Bot:AfterCrash=Home", "--record-audio", RunWav);
            off = BotRunSession.StartWith(display, Device.Replace("FLOATS", "\"soundVolume\":0"), "sound-off", OffSeconds,
                "--AdMode=Web", "--record-audio", OffWav);
        }
    }

    public void Dispose()
    {
        run?.Dispose();
        off?.Dispose();
    }
}

/// <summary>
/// What a listener would check, done on the recording: the engine's pitch follows the speed, each
/// coin and the crash are heard when the game says they happen (the automatic player tells the
/// moments on the same real-time clock the sound follows), the menu has music, nothing clips, and
/// SOUND at 0 is silence.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class SoundTests(DisplayServer display, SoundSessions sessions, ITestOutputHelper output) : IClassFixture<SoundSessions>
{
    /// <summary>The engine clip of the fastest car and the game's pitch rule: speed over 25, held from 0.75 to 3.</summary>
    private const double EngineHz = 112;

    private static double PitchAt(double kmh) => Math.Clamp(kmh / 25, 0.75, 3);

    [SkippableFact]
    public void The_engine_pitch_follows_the_speed()
    {
        var (lines, wav) = Recorded(sessions.Run(display), sessions.RunWav);
        var found = new List<(int Kmh, double Hz)>();
        foreach (var kmh in new[] { 50, 150, 300 })
        {
            var at = FirstTime(lines, SpeedLine(), kmh.ToString(CultureInfo.InvariantCulture));
            // At top speed the pitch holds: listen just after; below it, around the moment it passed.
            var (from, to) = kmh == 300 ? (at + 0.05, at + 0.45) : (at - 0.15, at + 0.15);
            var hz = wav.Fundamental(from, to, 80, 450);
            var expected = EngineHz * PitchAt(kmh);
            output.WriteLine($"engine at {kmh} km/h ({at:0.00} s): {hz:0.0} Hz, the game's rule says {expected:0.0} Hz");
            Assert.InRange(hz, expected * 0.95, expected * 1.05);
            found.Add((kmh, hz));
        }
        Assert.True(found[1].Hz > found[0].Hz * 1.3, "the engine does not rise from 50 to 150 km/h");
    }

    [SkippableFact]
    public void Each_lone_coin_and_the_crash_are_heard_at_their_moments()
    {
        var (lines, wav) = Recorded(sessions.Run(display), sessions.RunWav);
        var coins = Times(lines, CoinLine());
        var crash = FirstTime(lines, CrashLine(), null);
        // A coin far enough from the one before and from the crash to be told apart: its chime (1320 Hz) starts then.
        var lone = coins.Where((t, i) => (i == 0 || t - coins[i - 1] > 0.6) && Math.Abs(t - crash) > 1).ToList();
        Assert.NotEmpty(lone);
        foreach (var t in lone)
        {
            double before = wav.Tone(t - 0.5, t - 0.2, 1320), after = wav.Tone(t - 0.12, t + 0.12, 1320);
            output.WriteLine($"coin at {t:0.000} s: chime {Db(after):0.0} dBFS, {Db(before):0.0} dBFS just before");
            Assert.True(after > 4 * before && after > 0.005, $"the coin at {t:0.000} s is not heard");
        }

        // The bang's thump (45 Hz) starts as the engine (336 Hz at top speed) falls silent; the sound of a frame starts with the frame.
        double thumpBefore = wav.Tone(crash - 0.6, crash - 0.2, 45), thump = wav.Tone(crash - 0.1, crash + 0.15, 45);
        double engine = wav.Tone(crash - 0.6, crash - 0.2, 336), engineAfter = wav.Tone(crash + 0.05, crash + 0.3, 336);
        output.WriteLine($"crash at {crash:0.000} s: thump {Db(thump):0.0} dBFS ({Db(thumpBefore):0.0} just before), engine {Db(engine):0.0} dBFS before, {Db(engineAfter):0.0} after");
        Assert.True(thump > 3 * thumpBefore, $"the crash at {crash:0.000} s is not heard");
        Assert.True(engineAfter < engine / 10, $"the engine still runs after the crash at {crash:0.000} s");
    }

    [SkippableFact]
    public void Music_plays_on_at_game_over_and_nothing_clips()
    {
        var (lines, wav) = Recorded(sessions.Run(display), sessions.RunWav);
        // Once the bang has died away the engine and the wind are off and the game-over card is up: what is heard is the music.
        var crash = FirstTime(lines, CrashLine(), null);
        var music = wav.Rms(crash + 0.8, crash + 1.4);
        var peak = wav.PeakDbfs();
        output.WriteLine($"music at game over {Db(music):0.0} dBFS RMS; peak of the whole run {peak:0.00} dBFS over {wav.Seconds:0.0} s");
        Assert.True(music > 0.005, "no music at game over");
        Assert.True(peak < -0.5, $"the mix reaches {peak:0.00} dBFS: it clips");
    }

    [SkippableFact]
    public void Sound_at_zero_is_silence_all_along()
    {
        var (lines, wav) = Recorded(sessions.Off(display), sessions.OffWav);
        Assert.Contains("bot: pressed PLAY", lines);
        Assert.True(wav.Seconds > SoundSessions.OffSeconds * 0.9, $"only {wav.Seconds:0.0} s recorded");
        Assert.True(wav.IsSilent, $"with SOUND at 0 the recording peaks at {wav.PeakDbfs():0.0} dBFS");
    }

    [SkippableFact]
    public void A_game_told_to_stop_by_signal_leaves_a_whole_recording()
    {
        display.Require();
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is a Unix signal");
        using var data = new TempFolder();
        var wav = data.File("stopped.wav");
        // With a cloud of its own configured the game hosts no web server, whose handling of the signal would let the frame loop end as usual.
        using (var game = new RunningGame(display, "--data-dir", data.Path, "--bot", "--screenshot", data.File("never.png"), "--seconds", "90", "--record-audio", wav,
                   "--Cloud:Url=http://127.0.0.1:9", "--Cloud:Secret=test"))
        {
            Assert.True(game.WaitFor("bot: run 1 is driving", GameProcess.Stall), game.Output);
            game.Terminate();
            output.WriteLine(game.Output);
        }

        // The header matches the bytes there are (the loader checks it), and the engine is in them.
        var sound = WavSound.Load(wav);
        Assert.True(sound.Seconds > 0.5 && sound.Rms(0.1, sound.Seconds) > 0.002, $"{sound.Seconds:0.00} s recorded, at {Db(sound.Rms(0.1, sound.Seconds)):0.0} dBFS");
    }

    private (IReadOnlyList<string> Lines, WavSound Wav) Recorded(BotRunSession session, string wav)
    {
        display.Require();
        var result = session.Result;
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}\n{result.Errors}");
        output.WriteLine($"recording: {wav}");
        return (session.BotLines(), WavSound.Load(wav));
    }

    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    private static double FirstTime(IReadOnlyList<string> lines, Regex line, string? what)
    {
        foreach (var l in lines)
            if (line.Match(l) is { Success: true } m && (what == null || m.Groups["what"].Value == what))
                return double.Parse(m.Groups["at"].Value, CultureInfo.InvariantCulture);
        Assert.Fail($"no line {line} for {what} among {lines.Count} lines of the automatic player");
        return 0;
    }

    private static List<double> Times(IReadOnlyList<string> lines, Regex line) =>
        lines.Select(l => line.Match(l)).Where(m => m.Success).Select(m => double.Parse(m.Groups["at"].Value, CultureInfo.InvariantCulture)).ToList();

    [GeneratedRegex(@"^bot: (?<what>\d+) km/h at (?<at>[\d.]+) s$")]
    private static partial Regex SpeedLine();

    [GeneratedRegex(@"^bot: coin \d+ at (?<at>[\d.]+) s$")]
    private static partial Regex CoinLine();

    [GeneratedRegex(@"^bot: crashed at (?<at>[\d.]+) s$")]
    private static partial Regex CrashLine();
}
