using EndlessDrive.Game.Daily;
using EndlessDrive.Game.Replay;

namespace EndlessDrive.Game.Tests.Daily;

/// <summary>
/// Each board's best has its own run in the data folder: a run on the daily road is its day's best,
/// never the best of all roads, and the leaderboard gets a run only when it drove to the best it writes.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class DailyRunsTests : IDisposable
{
    private static readonly DateOnly Day = new(2026, 12, 25);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dailyruns-" + Guid.NewGuid().ToString("N"));

    public DailyRunsTests() => DailyRoad.Clock = new PinnedClock(new DateTimeOffset(2026, 12, 25, 0, 20, 0, TimeSpan.Zero));

    public void Dispose()
    {
        Game.Driving.RunEvents.Listener = null;
        DailyRoad.Reset();
        try { Directory.Delete(folder, true); }
        catch (IOException) { /* left in the temporary folder */ }
    }

    private static RunRecording Run(float km, RunSeeds seeds) => new()
    {
        Version = "1", Seeds = seeds, FrameCount = 0, Claimed = new RunOutcome(km, 0, true, Vector3.Zero),
    };

    [Fact]
    public void A_daily_run_is_its_days_best_and_the_best_of_all_roads_stays_a_normal_one()
    {
        using var library = new RunLibrary(folder);
        LiveRun.Attach(_ => { }, library);
        library.Save(Run(5f, RunSeeds.FromOne(3)));
        library.Save(Run(8f, RunSeeds.Daily(Day)));
        library.Save(Run(6f, RunSeeds.Daily(Day)));
        // Driven on yesterday's road and finished just after midnight: yesterday's best, soon dropped.
        library.Save(Run(9f, RunSeeds.Daily(Day.AddDays(-1))));
        library.Save(Run(7f, RunSeeds.Daily(Day)));
        Assert.True(library.Flush(TimeSpan.FromSeconds(20)));

        Assert.Equal(5f, library.LoadBest()!.Claimed.Distance);
        Assert.Equal(8f, RunLibrary.Load(Path.Combine(library.Folder, DailyRuns.FileName(Day)))!.Claimed.Distance);
        Assert.False(File.Exists(Path.Combine(library.Folder, DailyRuns.FileName(Day.AddDays(-1)))), "an earlier day's best run is kept");
        Assert.Equal(5, library.LastRuns().Count);

        Assert.NotNull(DailyRuns.BoardRun(null, "5.0"));
        Assert.NotNull(DailyRuns.BoardRun(Day, "8.0"));
        // Only the run that drove to the best given goes up with it.
        Assert.Null(DailyRuns.BoardRun(null, "8.0"));
        Assert.Null(DailyRuns.BoardRun(Day, "7.9"));
        Assert.Null(DailyRuns.BoardRun(Day.AddDays(1), "8.0"));
    }

    [Fact]
    public void Without_a_library_no_run_goes_up()
    {
        Game.Driving.RunEvents.Listener = null;
        Assert.Null(DailyRuns.BoardRun(null, "5.0"));
    }
}
