using EndlessDrive.Game.Replay;

namespace EndlessDrive.Server.Cloud;

/// <summary>Drives a run's file again and says what it found; the store's board entries are judged by it.</summary>
public interface IRunCheck
{
    RunVerdict Verify(ReadOnlySpan<byte> file, RunCheckLimits limits, CancellationToken ct);
}

/// <summary>The game's own headless re-drive of a run.</summary>
internal sealed class GameRunCheck : IRunCheck
{
    public RunVerdict Verify(ReadOnlySpan<byte> file, RunCheckLimits limits, CancellationToken ct) => RunVerifier.Verify(file, limits, ct);
}
