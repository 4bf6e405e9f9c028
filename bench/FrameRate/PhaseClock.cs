using System.Diagnostics;
using EndlessDrive.Desktop.Window;

namespace EndlessDrive.FrameRate;

/// <summary>Where the frames' time goes, summed phase by phase, and how many frames were counted.</summary>
internal sealed class PhaseClock : IFrameTimer
{
    public static readonly string[] Names = ["input and automatic player", "game logic (Step)", "sound", "scene drawing (submission)", "screen controls and text", "present (flush and swap)"];

    private readonly long[] ticks = new long[Names.Length];
    private long mark;

    /// <summary>Frames counted and the wall time they took, in seconds.</summary>
    public int Frames;
    public double Seconds;

    public double Fps => Seconds > 0 ? Frames / Seconds : 0;

    public long Shapes { get; private set; }
    public long DrawCalls { get; private set; }
    public long FlatDrawCalls { get; private set; }
    public long Triangles { get; private set; }
    public long GhostDrawCalls { get; private set; }

    /// <summary>Adds one frame's shapes, draw calls (of them <paramref name="flatDrawCalls"/> of flat drawing, <paramref name="ghostDrawCalls"/> of the ghost) and triangles.</summary>
    public void Count(int shapes, int drawCalls, long triangles, int flatDrawCalls = 0, int ghostDrawCalls = 0)
    {
        GhostDrawCalls += ghostDrawCalls;
        Shapes += shapes;
        DrawCalls += drawCalls;
        FlatDrawCalls += flatDrawCalls;
        Triangles += triangles;
    }

    public double PerFrame(long total) => Frames == 0 ? 0 : total / (double)Frames;

    public void Start() => mark = Stopwatch.GetTimestamp();

    /// <summary>Ends <paramref name="phase"/>; the next phase starts now.</summary>
    public void Lap(FramePhase phase)
    {
        var now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - mark;
        mark = now;
    }

    public double MillisecondsPerFrame(FramePhase phase) => Frames == 0 ? 0 : ticks[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;
}
