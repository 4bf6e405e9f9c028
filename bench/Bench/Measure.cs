/*
 * Runs a step a given number of times on the calling thread and turns the elapsed time and
 * allocated bytes into averages per frame, which Print writes as one line.
 */
using System.Diagnostics;

namespace EndlessDrive.Bench;

/// <summary>Times a loop of frames and counts the bytes it allocates on this thread.</summary>
public static class Measure
{
    public readonly record struct Result(int Frames, double MicrosecondsPerFrame, double BytesPerFrame);

    /// <summary>
    /// Both totals are divided by frames, so it must be above zero.
    /// </summary>
    public static Result Frames(int frames, Action step)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) step();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return new Result(frames, sw.Elapsed.TotalMicroseconds / frames, (double)bytes / frames);
    }

    public static void Print(string what, Result r) =>
        Console.WriteLine($"{what}: {r.Frames} frames, {r.MicrosecondsPerFrame:F1} µs per frame, {r.BytesPerFrame:F1} bytes allocated per frame");
}
