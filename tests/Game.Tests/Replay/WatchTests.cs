/*
 * Plays a headless game from the menu to a crash with the bot at the controls, then presses WATCH
 * with the pointer. LiveRun records around the host's steps: BeforeFrame sees the input, Step runs
 * the frame and AfterFrame closes it. The finished recording must reach both the attached listener
 * and WatchRequested, and must pass the verifier.
 */
using EndlessDrive.Game.Bot;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Replay;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Replay;

/// <summary>WATCH on the game-over panel ends the run where it stands and hands it over to be played back.</summary>
[Collection(ClassWideState.Name)]
public sealed class WatchTests
{
    [Fact]
    public void Watch_after_a_crash_hands_over_the_run_as_it_ended_and_it_holds()
    {
        var bot = new BotSettings { AfterCrash = BotAfterCrash.Home, CrashAfterSeconds = 2f };
        ClassWide.Reset(new GameSettings { AdMode = AdMode.None, Bot = bot });
        var host = new HeadlessHost(9);
        SceneManager.ClearRegistrations();
        GameScenes.Register();
        host.LoadScene(0);
        var kept = new List<RunRecording>();
        LiveRun.Attach(kept.Add);
        var player = new AutoPlayer(bot);
        MyCar? car = null;
        // A car not yet found counts as not crashed, and 7200 frames is the most the loop will
        // wait.
        for (var i = 0; i < 120 * 60 && car?.lostPanel.activeSelf != true; i++)
        {
            // Long frames hurry through the time before recording, and short ones take over once
            // the run is recorded.
            host.FrameTime = LiveRun.IsRecording ? 1f / 90f : 1f / 20f;
            player.FillInput(host.Input, host.FrameTime);
            LiveRun.BeforeFrame(host.FrameTime, host.Input);
            host.Step();
            LiveRun.AfterFrame();
            car ??= LiveRun.IsRecording ? GameObject.Find("MyCar")?.GetComponent<MyCar>() : null;
        }
        Assert.True(car?.lostPanel.activeSelf, "the run never crashed");
        var watch = GameObject.Find("Watch")!.GetComponent<Button>()!;
        host.Runtime.UI.Collect();
        host.Input.PointerPosition = UISystem.ScreenCenterOf(watch);
        // A click takes two frames, one with the pointer down and one with it released.
        foreach (var down in new[] { true, false })
        {
            host.Input.PointerDown = down;
            LiveRun.BeforeFrame(host.FrameTime, host.Input);
            host.Step();
            LiveRun.AfterFrame();
        }

        var run = LiveRun.WatchRequested;
        Assert.NotNull(run);
        Assert.False(LiveRun.IsRecording);
        // Single also proves that the run was handed over just once.
        Assert.Same(run, Assert.Single(kept));
        Assert.True(run.Claimed.Crashed);
        Assert.Equal(car!.DistanceKm, run.Claimed.Distance);
        var verdict = RunVerifier.Verify(RunFile.Write(run), RunCheckLimits.Default, CancellationToken.None, run.Version);
        Assert.True(verdict.Ok, verdict.Reason);
    }
}
