using System.Diagnostics;

namespace EndlessDrive.Desktop.Diagnostics;

/// <summary>
/// Writes the process's memory to the log at a steady interval of real time (the automatic player's
/// runs: one line a minute), so a long run shows whether memory stays flat: the resident set, the
/// collector's heap and what it holds committed, and the collections so far.
/// </summary>
internal sealed class MemoryReport(TimeSpan every)
{
    public const string LogPrefix = "Memory:";
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly TimeSpan interval = every;
    private TimeSpan next = every;

    public void AtFrame()
    {
        if (clock.Elapsed < next) return;
        next += interval;
        Log.Info(Line(clock.Elapsed));
    }

    public static string Line(TimeSpan after)
    {
        using var self = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        return $"{LogPrefix} {after.TotalMinutes:F1} min: {self.WorkingSet64 / 1048576.0:F1} MB resident; managed objects {GC.GetTotalMemory(false) / 1048576.0:F1} MB, " +
               $"{GC.GetTotalAllocatedBytes() / 1048576.0:F1} MB allocated since the start, {gc.TotalCommittedBytes / 1048576.0:F1} MB committed at the last collection; " +
               $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}";
    }
}
