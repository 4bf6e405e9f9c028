/*
 * Feeds the verifier one real recorded run, either untouched or with one thing changed, and checks
 * the verdict. The run is driven once, on first use, and shared through Real. A forgery is made on
 * a copy, written to file bytes by RunFile and handed to RunVerifier, which drives it again and
 * compares the result with the claims. RunFrames decodes the frames for the case that edits the
 * steering.
 */
using EndlessDrive.Game.Replay;

namespace EndlessDrive.Game.Tests.Replay;

/// <summary>What the verifier refuses, and the reason it gives: forged claims, edited input, another version, bounds.</summary>
[Collection(ClassWideState.Name)]
public sealed class RunVerifierTests
{
    /// <summary>
    /// A record's with expression copies shallowly, so the copies share this run's Frames array. A
    /// case that changes frames must build a new array, or it would spoil the run for the other
    /// tests.
    /// </summary>
    private static readonly Lazy<RunRecording> Real = new(() => RecordedRuns.Drive(5, RecordedRuns.Schedule("60"), crashAfter: 3f));

    public static TheoryData<string, string> Forgeries() => new()
    {
        { "distance", "km, not at the 99999.000 km it claims" },
        { "coins", "coins, not the 5000 it claims" },
        { "no crash", "does not claim" },
        { "version", "recorded by version 0.9 of the game" },
        { "steering", "Driven again the run" },
        { "frames cut", "" },
        { "frame limit", "more frames than a run may" },
        { "time limit", "longer to check than a check may take" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_or_edited_run_is_refused_with_its_reason(string forgery, string reason)
    {
        var run = Real.Value;
        var limits = RunCheckLimits.Default;
        switch (forgery)
        {
            case "distance": run = run with { Claimed = run.Claimed with { Distance = 99_999f } }; break;
            case "coins": run = run with { Claimed = run.Claimed with { Coins = 5000 } }; break;
            case "no crash": run = run with { Claimed = run.Claimed with { Crashed = false } }; break;
            case "version": run = run with { Version = "0.9" }; break;
            case "steering": run = run with { Frames = HoldRightFromTheMiddle(run) }; break;
            // Half the bytes go, while FrameCount and the claims stay as they were.
            case "frames cut": run = run with { Frames = run.Frames[..(run.Frames.Length / 2)] }; break;
            // One below the run's own count is the highest limit that still has to refuse it.
            case "frame limit": limits = limits with { MaxFrames = run.FrameCount - 1 }; break;
            case "time limit": limits = limits with { MaxCheckTime = TimeSpan.Zero }; break;
        }

        // The expected version comes from the real run. Taken from the edited copy, 0.9 would be
        // compared with itself.
        var verdict = RunVerifier.Verify(RunFile.Write(run), limits, CancellationToken.None, Real.Value.Version);

        Assert.False(verdict.Ok, $"the {forgery} forgery passed");
        Assert.Contains(reason, verdict.Reason);
    }

    [Fact]
    public void The_real_run_holds_and_carries_its_claims_and_seeds()
    {
        var run = Real.Value;
        var verdict = RunVerifier.Verify(RunFile.Write(run), RunCheckLimits.Default, CancellationToken.None, run.Version);

        Assert.True(verdict.Ok, verdict.Reason);
        Assert.Equal(run.Claimed.Distance, verdict.Distance);
        Assert.Equal(run.Claimed.Distance, verdict.ClaimedDistance);
        Assert.Equal(RunSeeds.FromOne(5), verdict.Seeds);
        Assert.Equal(run.FrameCount, verdict.Frames);
    }

    /// <summary>The same frames, but the right steering key held from the middle of the run on: a different drive.</summary>
    private static byte[] HoldRightFromTheMiddle(RunRecording run)
    {
        var frames = RunFrames.Decode(run);
        var writer = new FrameWriter(1 << 16);
        writer.Begin(run.Start);
        for (var i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            // With 100 frames the key is held from index 51 on.
            if (i > frames.Count / 2) f.Input.KeysDown.Add(Key.Right);
            writer.Write(f.RealDelta, f.Input, f.Focused, f.ContinueGranted);
        }
        return writer.ToArray();
    }
}

/// <summary>A run's frames decoded, for tests that edit them.</summary>
internal static class RunFrames
{
    public static List<FrameInput> Decode(RunRecording run)
    {
        var reader = new FrameReader(run.Frames, run.Start);
        var list = new List<FrameInput>();
        while (!reader.AtEnd)
        {
            // The list keeps the object, so each frame needs its own. A reused one would leave
            // every entry showing the last frame.
            var f = new FrameInput();
            Assert.True(reader.Next(f));
            list.Add(f);
        }
        Assert.Equal(run.FrameCount, list.Count);
        return list;
    }
}
