using EndlessDrive.Game.Bot;
using EndlessDrive.Game.Replay;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Replay;

/// <summary>
/// Runs of the automatic player through the whole main scene, recorded as the window records them:
/// the run's hooks around every stepped frame. Frame times come from a schedule, so a test can drive
/// at any frame rate, steady or not, on the stepped clock.
/// </summary>
internal static class RecordedRuns
{
    /// <summary>Frame schedules by name: steady rates, and an uneven one that changes every frame.</summary>
    public static Func<int, float> Schedule(string name) => name switch
    {
        "30" => _ => 1f / 30f,
        "60" => _ => 1f / 60f,
        "144" => _ => 1f / 144f,
        "uneven" => i => Uneven[i % Uneven.Length],
        _ => throw new ArgumentException(name),
    };

    private const float MenuFrame = 1f / 20f;

    private static readonly float[] Uneven = [1f / 50f, 1f / 144f, 1f / 90f, 0.041f, 1f / 120f, 0.0125f, 1f / 240f, 0.033f, 0.0071f];

    /// <param name="crashAfter">seconds of driving before the player seeks a crash.</param>
    public static RunRecording Drive(int seed, Func<int, float> frameTime, float crashAfter = 2f, BotAfterCrash after = BotAfterCrash.Home,
        float maxSeconds = 120f, RunSeeds? seeds = null)
    {
        var bot = new BotSettings { AfterCrash = after, CrashAfterSeconds = crashAfter, MaxContinues = 1 };
        ClassWide.Reset(new GameSettings { AdMode = AdMode.None, Bot = bot });
        var host = new HeadlessHost(seed);
        SceneManager.ClearRegistrations();
        GameScenes.Register();
        host.LoadScene(0);
        RunRecording? finished = null;
        LiveRun.Attach(r => finished ??= r);
        LiveRun.NextSeeds = seeds ?? RunSeeds.FromOne(seed);
        var player = new AutoPlayer(bot);
        var played = 0.0;
        for (var i = 0; finished == null; i++)
        {
            // The menu and the start sequence are no part of the run: they go by in big steps.
            host.FrameTime = LiveRun.IsRecording ? frameTime(i) : MenuFrame;
            played += host.FrameTime;
            if (played > maxSeconds) throw new InvalidOperationException($"the run did not end in {maxSeconds} s of play");
            player.FillInput(host.Input, host.FrameTime);
            LiveRun.BeforeFrame(host.FrameTime, host.Input);
            host.Step();
            LiveRun.AfterFrame();
        }
        return finished;
    }
}
