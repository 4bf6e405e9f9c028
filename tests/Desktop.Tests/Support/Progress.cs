using System.Diagnostics;

namespace EndlessDrive.Desktop.Tests.Support;

/// <summary>
/// Watches something grow (a process's output, the events of a connection) and says when it has
/// stood still for the stated time: the tests wait for progress, not for a clock, so a busy machine
/// makes them slower, never red.
/// </summary>
public sealed class Progress(Func<long> measure, TimeSpan stall)
{
    private readonly Stopwatch still = Stopwatch.StartNew();
    private long last = measure();

    /// <summary>True once nothing has grown for the stated time.</summary>
    public bool Stalled()
    {
        var now = measure();
        if (now != last)
        {
            last = now;
            still.Restart();
        }
        return still.Elapsed >= stall;
    }

    /// <summary>Waits for the process to end; false when its output stood still for <paramref name="stall"/> first.</summary>
    public static bool WaitForExit(Process process, Func<long> output, TimeSpan stall)
    {
        var watch = new Progress(output, stall);
        while (!process.WaitForExit(200))
        {
            if (watch.Stalled()) return false;
        }
        return true;
    }
}
