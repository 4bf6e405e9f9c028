using EndlessDrive.Game.Replay;

namespace EndlessDrive.Game.Tests.Replay;

/// <summary>
/// A recorded run driven again ends exactly where the game left it: the same distance, coins and
/// crash, and the car on the same spot to the last bit, at any frame rate the run was driven at.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class ReplayExactnessTests
{
    public static TheoryData<int, string> Runs()
    {
        var rows = new TheoryData<int, string>();
        foreach (var rate in new[] { "30", "60", "144", "uneven" })
            for (var seed = 1; seed <= 20; seed++) rows.Add(seed, rate);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_of_the_automatic_player_replays_bit_for_bit(int seed, string rate)
    {
        var run = RecordedRuns.Drive(seed, RecordedRuns.Schedule(rate));

        var verdict = RunVerifier.Verify(RunFile.Write(run), RunCheckLimits.Default, CancellationToken.None, run.Version);

        Assert.True(run.Claimed.Crashed, "the run should end on the game-over panel");
        Assert.True(run.Claimed.Distance > 0.1f, $"the run drove only {run.Claimed.Distance} km");
        Assert.True(verdict.Ok, verdict.Reason);
        Assert.Equal(run.Claimed.Position, verdict.FinalPosition);
        Assert.Equal(run.Claimed.Coins, verdict.Coins);
    }
}
