using System.Diagnostics;

namespace EndlessDrive.FrameRate;

/// <summary>Where a frame's time goes, summed over the measured frames.</summary>
internal sealed class PhaseClock
{
    public static readonly string[] Names = ["input and automatic player", "game logic (Step)", "sound", "scene drawing", "screen controls", "present (flush and swap)"];

    private readonly long[] ticks = new long[Names.Length];
    private long mark;

    public void Start() => mark = Stopwatch.GetTimestamp();

    /// <summary>Ends phase <paramref name="index"/> and starts the next one.</summary>
    public void Lap(int index)
    {
        var now = Stopwatch.GetTimestamp();
        ticks[index] += now - mark;
        mark = now;
    }

    public double Milliseconds(int index) => ticks[index] * 1000.0 / Stopwatch.Frequency;
}
