namespace EndlessDrive.Engine;

/// <summary>
/// Everything the frame loop's clock holds between two frames. A run that must be driven again
/// exactly starts from the clock it had: float sums of frame times round differently from another
/// starting point, and a timed call a hair late is a different road.
/// </summary>
public readonly record struct ClockState(
    float Time, float FixedTime, float UnscaledTime, float FixedAccumulator, int FrameCount, float TimeScale);
