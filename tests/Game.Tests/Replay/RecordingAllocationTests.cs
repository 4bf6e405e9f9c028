/*
 * Drives a headless world for 1200 frames with recording attached, the first 600 as warm-up. In
 * the second half the thread's allocation counter is read around BeforeFrame and AfterFrame alone.
 * What the game step between them allocates is therefore left out of the sum.
 */
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Replay;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Replay;

/// <summary>Recording on the frame thread allocates nothing once warm: the frames go into a buffer made once.</summary>
[Collection(ClassWideState.Name)]
public sealed class RecordingAllocationTests
{
    [Fact]
    public void Recording_a_warm_drive_allocates_nothing_per_frame()
    {
        var world = new HeadlessDrivingWorld(seed: 4);
        world.StartDriving();
        LiveRun.Attach(_ => { });
        RunEvents.CarShown(world.Car);
        var host = world.Host;
        void Frame(int i)
        {
            // The key is held for 40 frames and released for 80, so the recorded input keeps
            // changing.
            host.HoldKey(Key.Left, i / 40 % 3 == 0);
            host.Input.PointerPosition = new Vector2(400 + i % 7, 300);
            LiveRun.BeforeFrame(host.FrameTime, host.Input);
            host.Step();
            LiveRun.AfterFrame();
        }
        for (var i = 0; i < 600; i++) Frame(i);
        Assert.True(LiveRun.IsRecording);

        long hooks = 0;
        for (var i = 600; i < 1200; i++)
        {
            host.HoldKey(Key.Left, i / 40 % 3 == 0);
            host.Input.PointerPosition = new Vector2(400 + i % 7, 300);
            var before = GC.GetAllocatedBytesForCurrentThread();
            LiveRun.BeforeFrame(host.FrameTime, host.Input);
            hooks += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
            before = GC.GetAllocatedBytesForCurrentThread();
            LiveRun.AfterFrame();
            hooks += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, hooks);
        // All 1200 frames must be recorded, or the zero could come from hooks that had stopped
        // recording.
        Assert.Equal(1200, LiveRun.Recorder!.Frames);
    }
}
