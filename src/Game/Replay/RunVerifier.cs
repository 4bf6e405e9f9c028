namespace EndlessDrive.Game.Replay;

/// <summary>
/// Drives a recorded run again, headless and as fast as it goes, and says whether it ends where its
/// file claims. Safe on any bytes: a damaged or hostile file is refused with a reason, never thrown.
/// </summary>
public static class RunVerifier
{
    public static RunVerdict Verify(ReadOnlySpan<byte> file, RunCheckLimits limits, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        if (file.Length > limits.MaxFileBytes) return RunVerdict.Refused("The run's file is larger than a run's file can be.");
        return RunVerdict.Refused("Runs cannot be checked yet.");
    }
}
