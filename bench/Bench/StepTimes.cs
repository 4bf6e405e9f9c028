using System.Diagnostics;

namespace EndlessDrive.Bench;

/// <summary>Median, 99th and 99.9th percentile and slowest of a run of frame times, in microseconds.</summary>
public static class StepTimes
{
    public static string Describe(long[] ticks)
    {
        if (ticks.Length == 0) return "no frames measured";
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        return $"median {Micro(At(sorted, 0.5))} µs, 99th percentile {Micro(At(sorted, 0.99))} µs, 99.9th {Micro(At(sorted, 0.999))} µs, slowest {Micro(sorted[^1])} µs";
    }

    /// <summary>How many frames took longer than <paramref name="microseconds"/>.</summary>
    public static int Over(long[] ticks, double microseconds)
    {
        var limit = microseconds * Stopwatch.Frequency / 1e6;
        var n = 0;
        foreach (var t in ticks)
            if (t > limit) n++;
        return n;
    }

    private static long At(long[] sorted, double fraction) => sorted[Math.Min(sorted.Length - 1, (int)(fraction * sorted.Length))];

    private static string Micro(long ticks) => (ticks * 1e6 / Stopwatch.Frequency).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
}
