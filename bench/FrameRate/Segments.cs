using System.Diagnostics;

namespace EndlessDrive.FrameRate;

/// <summary>One kind of frame the benchmark measures, with what to do when its turn comes round.</summary>
internal sealed record Side(string Name, Action Begin, Action<PhaseClock> Frame)
{
    public readonly PhaseClock Clock = new();
}

/// <summary>
/// Measures kinds of frames in turns of about a second each, round and round, until each has had
/// its seconds. A machine that is busy with other work slows every kind alike, so the ratios hold
/// where two runs one after the other could each meet a different load.
/// </summary>
internal static class Segments
{
    public const double Turn = 1.0;

    public static void Interleave(double seconds, params Side[] sides)
    {
        while (sides[0].Clock.Seconds < seconds - 1e-6)
        {
            foreach (var side in sides)
            {
                side.Begin();
                var started = Stopwatch.GetTimestamp();
                var frames = 0;
                var length = Math.Min(Turn, seconds - side.Clock.Seconds);
                double elapsed;
                do
                {
                    side.Frame(side.Clock);
                    frames++;
                    elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
                }
                while (elapsed < length);
                side.Clock.Frames += frames;
                side.Clock.Seconds += elapsed;
            }
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="limit"/> seconds pass; false on the limit.</summary>
    public static bool RunUntil(Func<bool> done, double limit, Action frame)
    {
        var started = Stopwatch.GetTimestamp();
        while (!done())
        {
            if (Stopwatch.GetElapsedTime(started).TotalSeconds > limit) return false;
            frame();
        }
        return true;
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of wall time.</summary>
    public static void RunFor(double seconds, Action frame)
    {
        var started = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(started).TotalSeconds < seconds) frame();
    }
}
