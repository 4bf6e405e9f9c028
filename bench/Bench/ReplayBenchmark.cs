using System.Diagnostics;
using EndlessDrive.Game;
using EndlessDrive.Game.Bot;
using EndlessDrive.Game.Replay;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Bench;

/// <summary>
/// A five-minute run of the automatic player through the whole main scene at 120 frames per second,
/// recorded; then its file's size and how fast the verifier drives it again, as a multiple of real
/// time (best of ENDLESSDRIVE_VERIFY_TIMES runs, 3 by default). ENDLESSDRIVE_REPLAY_MINUTES sets another length;
/// ENDLESSDRIVE_REPLAY_SAVE=FILE keeps the run's file.
/// </summary>
public static class ReplayBenchmark
{
    public static void Run()
    {
        var minutes = float.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_REPLAY_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 5f;
        var times = int.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_VERIFY_TIMES"), out var n) ? n : 3;
        var run = Record(minutes);
        var file = RunFile.Write(run);
        // Kept for timing the executable's own check: EndlessDrive --verify-run FILE.
        if (Environment.GetEnvironmentVariable("ENDLESSDRIVE_REPLAY_SAVE") is { Length: > 0 } keep) File.WriteAllBytes(keep, file);
        var seconds = run.FrameCount / 120.0;
        Console.WriteLine($"replay: a run of {seconds / 60:F1} min ({run.FrameCount} frames, {run.Claimed.Distance:F1} km, {run.Claimed.Coins} coins, " +
            $"{(run.Claimed.Crashed ? "crashed" : "no crash")}); file {file.Length / 1024.0:F1} kB, frames unpacked {run.Frames.Length / 1024.0:F0} kB");
        Console.WriteLine($"  the same run with a window's uneven frame times (8.3 ms, +-1.5 ms, on the frame clock's grid): file {Jittered(run) / 1024.0:F1} kB");
        var best = double.MaxValue;
        RunVerdict? verdict = null;
        for (var i = 0; i < times; i++)
        {
            var sw = Stopwatch.StartNew();
            verdict = RunVerifier.Verify(file, RunCheckLimits.Default, CancellationToken.None, run.Version);
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
        }
        Console.WriteLine($"  verified in {best:F2} s (best of {times}): {seconds / best:F0}x real time; {(verdict!.Ok ? "holds" : "REFUSED: " + verdict.Reason)}");
    }

    /// <summary>The run's frames written again with frame times as a busy window's clock gives them, packed.</summary>
    private static int Jittered(RunRecording run)
    {
        var reader = new FrameReader(run.Frames, run.Start);
        var writer = new FrameWriter(1 << 20);
        writer.Begin(run.Start);
        var clock = new FrameClock();
        var random = new Random(7);
        var frame = new FrameInput();
        while (!reader.AtEnd && reader.Next(frame))
        {
            var jitter = (random.NextDouble() + random.NextDouble() + random.NextDouble() - 1.5) * 0.0015;
            writer.Write(clock.Next(1.0 / 120 + jitter), frame.Input, frame.Focused, frame.ContinueGranted);
        }
        return RunFile.Write(run with { Frames = writer.ToArray() }).Length;
    }

    /// <summary>The automatic player drives, continuing after every crash, until the minutes are driven.</summary>
    internal static RunRecording Record(float minutes)
    {
        var bot = new BotSettings { AfterCrash = BotAfterCrash.Continue, CrashAfterSeconds = 0, MaxContinues = 1000 };
        // Phone ads: a continue is a rewarded ad watched to the end, as in the game.
        ClassWide.Reset(new GameSettings { AdMode = AdMode.Mobile, Bot = bot });
        var host = new HeadlessHost(7);
        // The executable's version, when the file is kept for its --verify-run.
        if (Environment.GetEnvironmentVariable("ENDLESSDRIVE_REPLAY_VERSION") is { Length: > 0 } version) host.Device.AppVersion = version;
        SceneManager.ClearRegistrations();
        GameScenes.Register();
        host.LoadScene(0);
        RunRecording? finished = null;
        LiveRun.Attach(r => finished ??= r);
        LiveRun.NextSeeds = RunSeeds.FromOne(7);
        var player = new AutoPlayer(bot);
        host.FrameTime = 1f / 120f;
        var frames = (int)((minutes * 60 + 6) * 120);
        for (var i = 0; i < frames && finished == null; i++)
        {
            player.FillInput(host.Input, host.FrameTime);
            LiveRun.BeforeFrame(host.FrameTime, host.Input);
            host.Step();
            LiveRun.AfterFrame();
        }
        LiveRun.EndNow();
        return finished ?? throw new InvalidOperationException("no run was driven");
    }
}
