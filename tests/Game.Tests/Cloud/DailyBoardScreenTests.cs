/*
 * Drives the leaderboard screen of a whole menu scene against a cloud store with run checks on,
 * and compares what the screen shows with what the store holds. InitializeAsync starts the store,
 * World launches a menu whose settings, login and bests point at it, and clicks then set off the
 * uploads and readings. The client's requests pass through one recorder, so a test can check their
 * order as well as their result. World reads the store's address, so it must be called after the
 * store has started.
 */
using System.Globalization;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Daily;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Replay;
using EndlessDrive.Game.Shell;
using EndlessDrive.Game.Tests.Daily;
using EndlessDrive.Game.Tests.Shell;
using EndlessDrive.Server.Cloud;
using Microsoft.Extensions.DependencyInjection;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>
/// The leaderboard screen's GLOBAL and DAILY tabs against the local store with run checks on: each
/// best goes up with its run to its own board only, each tab shows its own board, and a best the
/// store refuses is told on the screen and in the log with the store's reason.
/// </summary>
public sealed class DailyBoardScreenTests : IAsyncLifetime
{
    private LocalCloud cloud = null!;
    private readonly RecordingTransport recorder = new(new HttpRestTransport(new HttpClient()));

    /// <summary>
    /// LocalCloud joins these settings after its own and the last value of a key wins, so "true"
    /// here replaces its "false".
    /// </summary>
    public async Task InitializeAsync() => cloud = await LocalCloud.Start(
        new Dictionary<string, string?> { ["Cloud:VerifyRuns"] = "true" },
        s => s.AddSingleton<IRunCheck>(new ClaimedRunCheck()));

    public async Task DisposeAsync()
    {
        // World points the static WebServices.Rest at this test's recorder, so that is reset
        // before the store behind it stops.
        WebServices.Reset();
        await cloud.DisposeAsync();
    }

    /// <summary>Takes a run for what its file claims: the screen's part is tested here, the driving again elsewhere.</summary>
    private sealed class ClaimedRunCheck : IRunCheck
    {
        /// <summary>
        /// A file that can be read is accepted with its own claimed distance, seeds and name; one
        /// that cannot is refused with the reader's reason.
        /// </summary>
        public RunVerdict Verify(ReadOnlySpan<byte> file, RunCheckLimits limits, CancellationToken ct) =>
            RunFile.TryRead(file, limits, out var run, out var reason)
                ? new RunVerdict { Ok = true, Distance = run.Claimed.Distance, Seeds = run.Seeds, PlayerName = run.PlayerName }
                : RunVerdict.Refused(reason);
    }

    private static byte[] RunFileOf(float km, RunSeeds seeds) =>
        RunFile.Write(new RunRecording { Version = "1.0", PlayerName = "ann", Seeds = seeds, Claimed = new RunOutcome(km, 3, true, Vector3.Zero) });

    /// <summary>
    /// The stored name and password let the screen log in without asking for a name. The clock is
    /// pinned to the day stored under DATE_KEY, so the daily best belongs to the current daily
    /// road.
    /// </summary>
    private MenuWorld World(string best, string dailyBest) => new(beforeLaunch: () =>
    {
        GameSettings.Current.Cloud.Url = cloud.Address;
        GameSettings.Current.Cloud.Secret = LocalCloud.Secret;
        WebServices.Rest = recorder;
        DailyRoad.Clock = new PinnedClock(new DateTimeOffset(2026, 12, 25, 18, 0, 0, TimeSpan.Zero));
        Prefs.SetString("username", "ann");
        Credentials.Set("password", "pass-1");
        Prefs.SetString("bestScore", best);
        Prefs.SetString(DailyBest.SCORE_KEY, dailyBest);
        Prefs.SetString(DailyBest.DATE_KEY, "2026-12-25");
        // Returning null for "99999.0" gives a best that has no run. Other records get a run
        // claiming exactly that distance, with the day's seeds if a day is passed and fixed seeds
        // if not.
        BoardRuns.Find = (day, record) => record == "99999.0" ? null
            : RunFileOf(float.Parse(record, CultureInfo.InvariantCulture), day is { } d ? RunSeeds.Daily(d) : RunSeeds.FromOne(4));
    });

    private void StepUntil(MenuWorld w, Func<bool> condition, float realSeconds = 60f) => BoardScreen.StepUntil(w, recorder, condition, realSeconds);

    private static string[] Rows(MenuWorld w) => BoardScreen.Rows(w);

    [Fact]
    public void Each_best_goes_up_with_its_run_to_its_own_board_and_each_tab_shows_its_own_board()
    {
        var w = World("7.5", "3.2");
        w.Host.Click(MenuWorld.ButtonNamed("Leaderboard Button"));
        StepUntil(w, () => Rows(w).Length == 1);

        Assert.Equal(["1. | ann | 7.50 KM"], Rows(w));
        Assert.Equal("{\"7-5\":\"ann\"}", cloud.Get("/Leaderboard/.json"));
        Assert.Equal("{\"2026-12-25\":{\"3-2\":\"ann\"}}", cloud.Get("/Daily/.json"));
        Assert.Contains("\"7-5\"", cloud.Get("/Runs/ann/.json"));
        Assert.Contains("\"3-2\"", cloud.Get("/Runs/ann/.json"));
        // Each run went up before its best.
        var order = recorder.Queued.Where(r => r.Method == "POST").Select(r => r.Url[cloud.Address.Length..r.Url.IndexOf('?')]).ToList();
        // The dot of a distance becomes a hyphen in a key, so 7.5 is stored under 7-5. Account
        // writes under /Users/ are left out because only the order of runs and bests matters here.
        Assert.Equal(["/Runs/ann/7-5/.json", "/Leaderboard/7-5/.json", "/Runs/ann/3-2/.json", "/Daily/2026-12-25/3-2/.json"],
            order.Where(u => !u.StartsWith("/Users/", StringComparison.Ordinal)));

        w.Host.Click(MenuWorld.ButtonNamed("Daily Tab"));
        // The wait is on the row's text, since both boards have one row and a count of 1 would
        // already hold with the global row still up.
        StepUntil(w, () => Rows(w) is ["1. | ann | 3.20 KM"]);
        Assert.Equal("DAILY ROAD  2026-12-25 (UTC)", w.Gm.leaderboardTabs!.Caption.text);
        Assert.Equal(BoardTab.Daily, w.Gm.Leaderboard.Tab);

        w.Host.Click(MenuWorld.ButtonNamed("Global Tab"));
        StepUntil(w, () => Rows(w) is ["1. | ann | 7.50 KM"]);
        Assert.Equal(LeaderboardTabs.HINT, w.Gm.leaderboardTabs.Note.text);
    }

    [Fact]
    public void A_forged_best_without_its_run_is_refused_and_the_screen_and_the_log_say_why()
    {
        // The empty daily best leaves the global one as the only best under test.
        var w = World("99999.0", "");
        w.Host.Click(MenuWorld.ButtonNamed("Leaderboard Button"));
        StepUntil(w, () => w.Host.LogLines.Contains("OnSetToLeaderboard: Failed"));
        w.Host.Step(2);

        // An empty board reads as the JSON text null, which shows that the refused best was not
        // stored.
        Assert.Equal("null", cloud.Get("/Leaderboard/.json"));
        Assert.StartsWith("The leaderboard did not take this distance (400): No run is stored at Runs/ann/99999-0", w.Gm.leaderboardTabs!.Note.text);
        Assert.Contains(w.Host.LogLines.Lines, l => l.Line.Contains("No run is stored at Runs/ann/99999-0", StringComparison.Ordinal));
    }
}
