/*
 * Checks the daily road from its date rules up to whole runs started from the menu.
 * DailyRoad.Clock is static, so the tests that depend on the day pin it with PinnedClock, and
 * Dispose resets DailyRoad after each case. The tests that start from the menu pass the pinning to
 * MenuWorld as beforeLaunch, click a button and then move the host on. DriveDaily turns such a run
 * into a list of strings, so that two runs can be compared entry by entry.
 */
using System.Globalization;
using EndlessDrive.Game.Daily;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Replay;
using EndlessDrive.Game.Tests.Driving;
using EndlessDrive.Game.Tests.Shell;

namespace EndlessDrive.Game.Tests.Daily;

/// <summary>
/// The road of a day: its seed comes from the date alone (the same on every machine and runtime), the
/// date is today's in UTC from a clock tests pin, every player that day meets the same barriers,
/// coins and traffic, and its best is kept apart from the global best.
/// </summary>
public sealed class DailyRoadTests : IDisposable
{
    public void Dispose() => DailyRoad.Reset();

    [Theory]
    // Pinned: a change of how the seed is made would give every player a road of its own that day.
    [InlineData(2026, 12, 25, 1018952424)]
    [InlineData(2026, 12, 26, 1557257273)]
    [InlineData(2027, 1, 1, 1492768922)]
    [InlineData(2000, 2, 29, 793980121)]
    public void The_road_seed_is_a_fixed_function_of_the_date(int year, int month, int day, int seed)
    {
        var date = new DateOnly(year, month, day);
        Assert.Equal(seed, DailyRoad.RoadSeed(date));
        Assert.Equal(seed, RunSeeds.Daily(date).Road);
        // Two calls for one date must differ in World: the date fixes only the road, and the world
        // seed is made afresh per call.
        Assert.NotEqual(RunSeeds.Daily(date).World, RunSeeds.Daily(date).World);
    }

    [Theory]
    [InlineData("2026-12-25T23:30:00-05:00", "2026-12-26")] // evening in New York is already tomorrow in UTC
    [InlineData("2026-12-26T00:30:00+09:00", "2026-12-25")] // after midnight in Tokyo is still today in UTC
    [InlineData("2026-12-25T00:00:00+00:00", "2026-12-25")]
    public void Today_is_the_date_in_UTC_from_the_pinned_clock(string moment, string today)
    {
        // The text carries its own offset: 23:30 at -05:00 is 04:30 UTC on the 26th, and 00:30 at
        // +09:00 is 15:30 UTC on the 25th.
        DailyRoad.Clock = new PinnedClock(DateTimeOffset.Parse(moment, CultureInfo.InvariantCulture));
        Assert.Equal(today, DailyRoad.DateText(DailyRoad.Today));
        Assert.Equal("Daily/" + today, DailyRoad.BoardPath(DailyRoad.Today));
    }

    [Theory]
    [InlineData("2026-12-25", true)]
    [InlineData("2026-1-5", false)]
    [InlineData("25.12.2026", false)]
    [InlineData("2026-12-25 ", false)]
    [InlineData("2026-02-30", false)]
    [InlineData("", false)]
    public void Only_the_exact_date_form_names_a_daily_board(string text, bool date) =>
        Assert.Equal(date, DailyRoad.TryParseDate(text, out _));

    [Fact]
    public void Every_player_that_day_meets_the_same_barriers_coins_and_traffic_and_another_day_another_road()
    {
        var christmas = new DateTimeOffset(2026, 12, 25, 15, 0, 0, TimeSpan.Zero);
        // The first two runs share the day and differ in machine seed, so a match can come only
        // from the date. The third goes back to machine seed 1, so its difference comes from the
        // day.
        var one = DriveDaily(christmas, machineSeed: 1);
        var other = DriveDaily(christmas, machineSeed: 987654);
        var nextDay = DriveDaily(christmas.AddDays(1), machineSeed: 1);

        // Nearly empty lists would match without proving anything. One entry is the closing coin
        // count, so more than six means at least six things were laid.
        Assert.True(one.Count > 6, "the road laid too little to compare: " + string.Join("; ", one));
        Assert.Equal(one, other);
        Assert.NotEqual(one, nextDay);
    }

    [Theory]
    [InlineData("Daily Road Button", true)]
    [InlineData("Play Button", false)]
    public void A_recorded_daily_run_carries_its_days_road_seed(string button, bool daily)
    {
        var day = new DateOnly(2026, 12, 25);
        var w = new MenuWorld(beforeLaunch: () => DailyRoad.Clock = new PinnedClock(new DateTimeOffset(2026, 12, 25, 9, 0, 0, TimeSpan.Zero)));
        RunRecording? recorded = null;
        // Keeps the first recording handed over; a later one cannot replace it.
        LiveRun.Attach(r => recorded ??= r);
        try
        {
            w.Host.Click(MenuWorld.ButtonNamed(button));
            for (var i = 0; i < 120 * 7; i++)
            {
                // LiveRun has to bracket each step, before and after, for the frame to be
                // recorded.
                LiveRun.BeforeFrame(w.Host.FrameTime, w.Host.Input);
                w.Host.Step();
                LiveRun.AfterFrame();
            }
            LiveRun.EndNow();
        }
        finally
        {
            // The listener is static, so it is cleared even when the run throws; otherwise it
            // would stay attached during later tests.
            RunEvents.Listener = null;
        }

        Assert.NotNull(recorded);
        // Comparing with the flag also proves the opposite case: a run from the Play button must
        // not carry the day's seed.
        Assert.Equal(daily, recorded.Seeds.Road == DailyRoad.RoadSeed(day));
    }

    /// <summary>What the road laid in the first seconds of a daily run without steering, in the order it appeared.</summary>
    private static List<string> DriveDaily(DateTimeOffset now, int machineSeed)
    {
        var w = new MenuWorld(machineSeed, beforeLaunch: () => DailyRoad.Clock = new PinnedClock(now));
        w.Host.Click(MenuWorld.ButtonNamed("Daily Road Button"));
        Assert.Equal(DateOnly.FromDateTime(now.UtcDateTime), w.Gm.dailyRoadDate);
        // Each object is noted once, at the place where it is first seen, since traffic moves on
        // afterwards.
        var seen = new HashSet<GameObject>();
        var laid = new List<string>();
        var obstacles = Runtime.Current.Components.OfType<ObstacleGenerator>().Single();
        for (var frame = 0; frame < 120 * 16; frame++)
        {
            w.Host.Step();
            foreach (var b in obstacles.activeBarriers)
                if (b.Alive() && seen.Add(b)) laid.Add("barrier " + Where(b.transform.position));
            foreach (var n in obstacles.activeNPCs)
                if (n.Alive() && seen.Add(n.gameObject)) laid.Add("traffic " + Where(n.transform.position));
            // Coins are noted by their parent, so a whole line gives one entry however many coins
            // it has.
            foreach (var c in Runtime.Current.Components.OfType<ACoin>())
                if (seen.Add(c.transform.parent!.gameObject)) laid.Add("coins " + Where(c.transform.parent.position));
        }
        // The picked total makes the comparison cover the drive itself, not just what was laid.
        laid.Add("coins picked " + w.Gm.carControl.totalCoinsEarned.ToString(CultureInfo.InvariantCulture));
        return laid;
    }

    /// <summary>
    /// Rounds to two decimals across and one along, in the invariant culture: x -1.25 and z 600.04
    /// give "-1.25 600.0".
    /// </summary>
    private static string Where(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:F2} {p.Z:F1}");

    [Theory]
    [InlineData("Daily Road Button", true)]
    [InlineData("Play Button", false)]
    public void Restart_after_a_crash_drives_the_same_kind_of_road_again(string button, bool daily)
    {
        var w = new MenuWorld(beforeLaunch: () => DailyRoad.Clock = new PinnedClock(new DateTimeOffset(2026, 12, 25, 9, 0, 0, TimeSpan.Zero)));
        w.Host.Click(MenuWorld.ButtonNamed(button));
        w.RunFor(6f);
        // No button is clicked after this, so isPlaying can only come back through the restart
        // itself, which must also leave no auto-play key behind.
        w.Gm.carControl.RestartGame();
        w.Host.Step(2);
        w.RunFor(0.5f);

        Assert.True(w.Gm.isPlaying, "the restart did not start a run by itself");
        Assert.Equal(daily ? new DateOnly(2026, 12, 25) : null, w.Gm.dailyRoadDate);
        Assert.False(Prefs.HasKey(DailyRoad.AUTO_PLAY_KEY));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_daily_run_keeps_its_best_for_its_day_only_and_a_normal_run_for_the_global_board(bool daily)
    {
        var day = new DateOnly(2026, 12, 25);
        var w = new DrivingWorld();
        w.ShowCar();
        // Both older bests lie below the coming 1.2 km, so whichever one the run counts for must
        // change, and the other must stay as it is.
        Prefs.SetString(MyCar.BEST_SCORE_KEY, "0.5");
        Prefs.SetString(DailyBest.SCORE_KEY, "0.4");
        Prefs.SetString(DailyBest.DATE_KEY, "2026-12-24");
        if (daily) w.Gm.dailyRoadDate = day;
        // The crash at z 600 scores 1.2 km, which is 500 units to the kilometre.
        w.Place(new Vector3(-1.25f, 0, 600f), 0f);
        w.HitWith("Obstacle");

        Assert.Equal(daily ? "0.5" : "1.2", Prefs.GetString(MyCar.BEST_SCORE_KEY));
        Assert.Equal(daily ? "1.2" : "", DailyBest.Text(day));
        // One score and one date are stored, so today's best replaces yesterday's, whose text then
        // comes back empty.
        Assert.Equal(daily ? "" : "0.4", DailyBest.Text(new DateOnly(2026, 12, 24)));
        Assert.Equal("BEST  1.2 KM", w.Car.bestDistanceTxt.text);
    }
}

/// <summary>A clock that always says the same moment.</summary>
internal sealed class PinnedClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// Hands the moment out with the offset it was given, so turning it into a UTC date is left to
    /// DailyRoad.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now;
}
