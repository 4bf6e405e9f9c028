namespace EndlessDrive.Game.Replay;

/// <summary>
/// Bounds on one verification, so a file from anyone cannot hold a checker for long: its size in
/// bytes, the frames it may ask to be driven, the game time they may add up to, and the time the
/// check may take on the checker's own clock.
/// </summary>
public sealed record RunCheckLimits
{
    public int MaxFileBytes { get; init; } = 4 * 1024 * 1024;
    public int MaxFrames { get; init; } = 2_000_000;

    /// <summary>The body unpacked; a small file that unpacks to gigabytes is refused before it is unpacked.</summary>
    public int MaxDecodedBytes { get; init; } = 32 * 1024 * 1024;

    /// <summary>Game seconds of the run; an hour of driving is far beyond any real one.</summary>
    public double MaxRunSeconds { get; init; } = 4 * 3600;

    /// <summary>How long driving it again may take here; past it the run is refused, not judged.</summary>
    public TimeSpan MaxCheckTime { get; init; } = TimeSpan.FromSeconds(30);

    public static RunCheckLimits Default { get; } = new();
}
