using System.Diagnostics;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// Drives a recorded run again, headless and as fast as it goes, and says whether it ends where its
/// file claims. Safe on any bytes: a damaged or hostile file is refused with a reason, never thrown.
/// It resets the engine and the game's class-wide state of the calling thread's process: run it where
/// no game is running (a server's worker, the verify command, a test).
/// </summary>
public static class RunVerifier
{
    /// <summary>The version a run must have been recorded by; the game's own unless a host says otherwise.</summary>
    public static string ExpectedVersion(string? version) => version ?? Application.version;

    private static readonly Lock OneAtATime = new();

    public static RunVerdict Verify(ReadOnlySpan<byte> file, RunCheckLimits limits, CancellationToken ct) =>
        Verify(file, limits, ct, null);

    /// <param name="version">the game version runs must carry; null for this game's.</param>
    public static RunVerdict Verify(ReadOnlySpan<byte> file, RunCheckLimits limits, CancellationToken ct, string? version)
    {
        ct.ThrowIfCancellationRequested();
        if (!RunFile.TryRead(file, limits, out var run, out var reason)) return RunVerdict.Refused(reason);
        return Verify(run, limits, ct, version);
    }

    public static RunVerdict Verify(RunRecording run, RunCheckLimits limits, CancellationToken ct, string? version = null)
    {
        var expected = ExpectedVersion(version);
        var claimed = run.Claimed;
        var verdict = new RunVerdict
        {
            Version = run.Version,
            PlayerName = run.PlayerName,
            Seeds = run.Seeds,
            ClaimedDistance = claimed.Distance,
            ClaimedCoins = claimed.Coins,
            ClaimedCrashed = claimed.Crashed,
        };
        if (run.Version != expected)
            return verdict with { Reason = $"The run was recorded by version {run.Version} of the game; this is version {expected}." };
        if (run.FrameCount > limits.MaxFrames) return verdict with { Reason = "The run holds more frames than a run may." };
        if (run.Start.CarModels != Scenes.CarCatalog.CarCount)
            return verdict with { Reason = "The run was recorded with another set of cars than this game has." };

        lock (OneAtATime)
        {
            var watch = Stopwatch.StartNew();
            ClassWide.Reset(ReplayWorld.Settings);
            // A fresh engine with stores in memory; the caller's log stays where it is.
            Runtime.Reset();
            Prefs.Store = PreferenceStore.InMemory();
            Credentials.Store = PreferenceStore.InMemory();
            Application.Device = new FakeDevice { AppVersion = expected };
            var input = new InputFrame();
            var world = new ReplayWorld(run);
            var gameSeconds = 0.0;
            while (world.Step(input))
            {
                gameSeconds += Time.unscaledDeltaTime;
                if ((world.FramesPlayed & 255) != 0) continue;
                ct.ThrowIfCancellationRequested();
                if (watch.Elapsed > limits.MaxCheckTime)
                    return verdict with { Reason = "The run took longer to check than a check may take.", Frames = world.FramesPlayed };
                if (gameSeconds > limits.MaxRunSeconds)
                    return verdict with { Reason = "The run lasts longer than a run may.", Frames = world.FramesPlayed };
            }
            var outcome = world.Outcome;
            verdict = verdict with
            {
                Distance = outcome.Distance,
                Coins = outcome.Coins,
                Crashed = outcome.Crashed,
                Frames = world.FramesPlayed,
                FinalPosition = outcome.Position,
            };
            if (world.Problem != null) return verdict with { Reason = world.Problem };
            if (!outcome.SameAs(claimed))
                return verdict with { Reason = Mismatch(outcome, claimed) };
            return verdict with { Ok = true, Reason = "The run is what it claims." };
        }
    }

    private static string Mismatch(RunOutcome real, RunOutcome claimed)
    {
        if (real.Coins != claimed.Coins) return $"Driven again the run picks up {real.Coins} coins, not the {claimed.Coins} it claims.";
        if (real.Crashed != claimed.Crashed)
            return real.Crashed ? "Driven again the run ends in a crash it does not claim." : "Driven again the run does not end in the crash it claims.";
        return FormattableString.Invariant($"Driven again the run ends at {real.Distance:F3} km, not at the {claimed.Distance:F3} km it claims.");
    }
}
