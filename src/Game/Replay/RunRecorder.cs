using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// Records the run being driven, frame by frame, into buffers made once: a frame costs a few dozen
/// bytes written into an array and four fields read from the car, and allocates nothing. The
/// finished recording is handed on as a whole; packing and writing it happen elsewhere.
/// </summary>
public sealed class RunRecorder
{
    private readonly FrameWriter writer = new(1 << 20);
    private RunRecording? header;
    private MyCar? car;
    private RunOutcome last;
    // Where the last frame began, and the outcome before it, so that the frame can be dropped.
    private int lastFrameStart;
    private RunOutcome beforeLast;

    public bool Recording => header != null;
    public int Frames => writer.Frames;
    public int Bytes => writer.Length;

    /// <summary>Starts a run: <paramref name="run"/> carries everything but its frames and its outcome.</summary>
    public void Begin(RunRecording run, MyCar drivenCar)
    {
        header = run;
        car = drivenCar;
        writer.Begin(run.Start);
        last = Measure();
    }

    /// <summary>The frame about to be stepped, as the engine will read it.</summary>
    public void Record(float realDelta, InputFrame input, bool focused, bool continueGranted, bool pointerWithheld = false)
    {
        if (header == null) return;
        lastFrameStart = writer.Length;
        beforeLast = last;
        writer.Write(realDelta, input, focused, continueGranted, pointerWithheld);
    }

    /// <summary>After the frame: where the run stands, which the recording claims if it ends here.</summary>
    public void Measured()
    {
        if (header != null && car != null && !car.IsDestroyed) last = Measure();
    }

    private RunOutcome Measure() =>
        car == null ? default : new RunOutcome(car.DistanceKm, car.totalCoinsEarned, car.lostPanel.activeSelf, car.transform.position);

    /// <summary>
    /// Ends the run. With <paramref name="dropLastFrame"/> the frame just recorded is not part of it: the
    /// frame in which the player left the run is the game's, not the run's.
    /// </summary>
    public RunRecording? End(bool dropLastFrame)
    {
        if (header == null) return null;
        var frames = writer.ToArray();
        var count = writer.Frames;
        if (dropLastFrame && count > 0)
        {
            frames = frames.AsSpan(0, lastFrameStart).ToArray();
            count--;
        }
        var run = header with { Frames = frames, FrameCount = count, Claimed = dropLastFrame ? beforeLast : last };
        header = null;
        car = null;
        return run;
    }
}
