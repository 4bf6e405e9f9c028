using EndlessDrive.Game.Replay;

namespace EndlessDrive.Server.Cloud;

/// <summary>Drives a run's file again and says what it found; the store's board entries are judged by it.</summary>
public interface IRunCheck
{
    RunVerdict Verify(ReadOnlySpan<byte> file, RunCheckLimits limits, CancellationToken ct);
}

/// <summary>
/// The game's own headless re-drive of a run, for runs of the game version the store serves
/// (Cloud:RunVersion, else Cloud:LatestVersion); with neither set, no run can be judged.
/// </summary>
internal sealed class GameRunCheck(CloudOptions options) : IRunCheck
{
    public RunVerdict Verify(ReadOnlySpan<byte> file, RunCheckLimits limits, CancellationToken ct)
    {
        var version = options.RunVersion.Length > 0 ? options.RunVersion : options.LatestVersion;
        if (version.Length == 0)
            return RunVerdict.Refused("The store does not know which game version's runs it checks: set Cloud:RunVersion (or Cloud:LatestVersion).");
        return RunVerifier.Verify(file, limits, ct, version);
    }
}
