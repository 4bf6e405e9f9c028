using System.Diagnostics;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Replay;

namespace EndlessDrive.Bench;

/// <summary>
/// The drive benchmark's "recording on" row: the run's recorder around every frame, as the window
/// calls it, timed and its allocations counted apart from the game's own step.
/// </summary>
internal sealed class DriveRecording
{
    private long ticks;
    private long bytes;
    private int allocating;
    private RunRecording? finished;

    public DriveRecording(MyCar car)
    {
        LiveRun.Attach(run => finished = run);
        LiveRun.NextSeeds = RunSeeds.FromOne(7);
        RunEvents.CarShown(car);
    }

    public void Before(HeadlessHost host, bool measured)
    {
        var b = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        LiveRun.BeforeFrame(host.FrameTime, host.Input);
        Count(measured, t, b);
    }

    public void After(bool measured)
    {
        var b = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        LiveRun.AfterFrame();
        Count(measured, t, b);
    }

    /// <summary>A continue after a crash, granted as a rewarded ad grants it while a run is recorded.</summary>
    public bool Continue() => RunEvents.DeferContinue();

    private void Count(bool measured, long startTicks, long startBytes)
    {
        var took = Stopwatch.GetTimestamp() - startTicks;
        var used = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        if (!measured) return;
        ticks += took;
        bytes += used;
        if (used > 0) allocating++;
    }

    public void Report(int measuredFrames)
    {
        var raw = LiveRun.Recorder?.Bytes ?? 0;
        LiveRun.EndNow();
        var file = finished == null ? 0 : RunFile.Write(finished).Length;
        Console.WriteLine($"  recording on: {Stopwatch.GetElapsedTime(0, ticks).TotalMicroseconds / measuredFrames:F2} µs per frame in the recorder, " +
            $"{(double)bytes / measuredFrames:F2} bytes allocated per frame ({allocating} hook calls allocated); " +
            $"{finished?.FrameCount ?? 0} frames in {raw / 1024.0:F0} kB, packed {file / 1024.0:F1} kB");
    }
}
