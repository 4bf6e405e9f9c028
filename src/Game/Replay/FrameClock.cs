namespace EndlessDrive.Game.Replay;

/// <summary>
/// The window's frame times on a grid of 1/4096 s, the remainder carried to the next frame so the
/// game's clock keeps the real one. On the grid a frame's step is a small whole number, and a run's
/// file holds 36 000 of them in a few kilobytes.
/// </summary>
public sealed class FrameClock
{
    public const int TicksPerSecond = 4096;
    private double real;
    private long ticksGiven;

    /// <summary>The step for a frame that took <paramref name="seconds"/>, on the grid.</summary>
    public float Next(double seconds)
    {
        if (!(seconds > 0)) seconds = 0;
        real += seconds;
        var total = (long)Math.Round(real * TicksPerSecond);
        var owed = total - ticksGiven;
        var ticks = (int)Math.Clamp(owed, 0, TicksPerSecond);
        // A long stall (a minimised window) is not paid back over the following frames.
        ticksGiven = owed > TicksPerSecond ? total : ticksGiven + ticks;
        return ticks / (float)TicksPerSecond;
    }

    /// <summary>The whole number of ticks a step is, or -1 when it is off the grid.</summary>
    public static int TicksOf(float delta)
    {
        if (!(delta >= 0f) || delta > 64f) return -1;
        var ticks = (int)MathF.Round(delta * TicksPerSecond);
        return ticks / (float)TicksPerSecond == delta ? ticks : -1;
    }
}
