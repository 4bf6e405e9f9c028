/*
 * Uploads recorded runs to a local store that verifies them, then writes board entries and checks
 * which ones the store accepts. A run goes under /Runs by player and score key; the later write to
 * /Leaderboard or /Daily under the same key is what gets judged, so the upload must come first.
 * The recordings are static and lazy, driven once and shared by the tests, while each test gets
 * its own store. Driving and checking both use the process's one engine, which is why the class
 * belongs to the collection that runs beside nothing else.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Daily;
using EndlessDrive.Game.Replay;
using EndlessDrive.Game.Tests.Replay;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>
/// The local store with run checks on, judging real runs of the automatic player by driving them
/// again in the game's headless world: a real run's best is taken, a forged 99 999 km is not, a run
/// whose input was edited is not, and a daily entry must have been driven on that day's road.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class CheckedBoardRunTests : IAsyncLifetime
{
    /// <summary>
    /// The daily recording takes its seeds from this date, so it must match the 2026-12-25 written
    /// in the daily test's paths.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 25);

    private static readonly Lazy<RunRecording> Normal = new(() =>
    {
        var run = RecordedRuns.Drive(5, RecordedRuns.Schedule("60"), crashAfter: 3f);
        // Read straight after the drive, before another run can write its own best. NormalBest
        // therefore has its value only once Normal.Value has been asked for.
        NormalBest = Prefs.GetString(Game.Driving.MyCar.BEST_SCORE_KEY);
        return run;
    });

    /// <summary>The best the game over wrote for that run: the game uploads the run under it.</summary>
    private static string NormalBest = "";
    /// <summary>
    /// Driven on first use inside the daily test, before that test writes any entry, so no check is
    /// using the engine at the time.
    /// </summary>
    private static readonly Lazy<RunRecording> OnDailyRoad = new(() =>
        RecordedRuns.Drive(6, RecordedRuns.Schedule("60"), crashAfter: 3f, seeds: RunSeeds.Daily(Day)));

    private LocalCloud cloud = null!;

    public async Task InitializeAsync()
    {
        // Runs are recorded before the store starts checking: a check drives the one engine of the process.
        var version = Normal.Value.Version;
        // The store serves the version the recording carries, so a refusal in the tests using this
        // store cannot come from a version mismatch.
        cloud = await LocalCloud.Start(new Dictionary<string, string?> { ["Cloud:VerifyRuns"] = "true", ["Cloud:RunVersion"] = version });
    }

    public async Task DisposeAsync() => await cloud.DisposeAsync();

    /// <summary>
    /// One decimal and the invariant culture keep the key the same on a machine that writes
    /// decimals with a comma. In these keys a hyphen stands for the point: 99999-0 is 99999.0 km.
    /// </summary>
    private static string KeyOf(RunRecording run) =>
        LeaderboardListing.ScoreKey(run.Claimed.Distance.ToString("F1", CultureInfo.InvariantCulture));

    /// <summary>
    /// Takes the path without its .json ending and returns the status instead of throwing, because
    /// refusals are expected results here.
    /// </summary>
    private async Task<(int Status, string Body)> Put(string path, string json)
    {
        using var body = new StringContent(json);
        using var answer = await cloud.Http.PutAsync(cloud.Address + path + "/.json?auth=" + LocalCloud.Secret, body);
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The run file travels as base64 inside a JSON string, since the store's nodes hold JSON.
    /// </summary>
    private Task<(int, string)> Upload(string key, byte[] file) => Put("/Runs/ann/" + key, JsonSerializer.Serialize(Convert.ToBase64String(file)));

    private static string Reason(string body) => JsonNode.Parse(body)!["error"]!.GetValue<string>();

    [Fact]
    public async Task A_real_run_is_taken_and_a_forged_distance_is_refused_with_the_reason()
    {
        var run = Normal.Value;
        var key = KeyOf(run);
        // The distance claimed in the recording and the best score the game saved must give one
        // key, or the game's own upload would not match its entry.
        Assert.Equal(LeaderboardListing.ScoreKey(NormalBest), key);
        Assert.Equal(200, (await Upload(key, RunFile.Write(run))).Item1);
        // The same file is accepted under a forged key, which shows that uploading judges nothing;
        // the refusal comes with the board entry below.
        Assert.Equal(200, (await Upload("99999-0", RunFile.Write(run))).Item1);

        var real = await Put("/Leaderboard/" + key, "\"ann\"");
        Assert.True(real.Status == 200, real.Body);
        var forged = await Put("/Leaderboard/99999-0", "\"ann\"");
        Assert.Equal(400, forged.Status);
        Assert.Contains("not the 99999.0 KM this entry claims", Reason(forged.Body), StringComparison.Ordinal);
        var nothing = await Put("/Leaderboard/88888-0", "\"ann\"");
        Assert.Equal(400, nothing.Status);
        Assert.Contains("No run is stored", Reason(nothing.Body), StringComparison.Ordinal);
        Assert.Equal($"{{\"{key}\":\"ann\"}}", cloud.Get("/Leaderboard/.json"));
    }

    [Fact]
    public async Task A_run_of_another_version_than_the_store_serves_is_refused()
    {
        var run = Normal.Value;
        var key = KeyOf(run);
        // A second store that serves version 2. The Put and Upload helpers are tied to the first
        // store's address, so the requests are written out here.
        await using var newer = await LocalCloud.Start(new Dictionary<string, string?> { ["Cloud:VerifyRuns"] = "true", ["Cloud:RunVersion"] = "2" });
        using (var body = new StringContent(JsonSerializer.Serialize(Convert.ToBase64String(RunFile.Write(run)))))
            (await newer.Http.PutAsync(newer.Address + $"/Runs/ann/{key}/.json?auth=" + LocalCloud.Secret, body)).EnsureSuccessStatusCode();

        using var entry = new StringContent("\"ann\"");
        using var answer = await newer.Http.PutAsync(newer.Address + $"/Leaderboard/{key}/.json?auth=" + LocalCloud.Secret, entry);
        Assert.Equal(400, (int)answer.StatusCode);
        Assert.Contains($"recorded by version {run.Version} of the game; this is version 2", Reason(await answer.Content.ReadAsStringAsync()), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_run_whose_input_was_edited_is_refused()
    {
        var run = Normal.Value;
        var key = KeyOf(run);
        // The edited file keeps its claimed distance and therefore its key, so the mismatch shows
        // when the input is driven again.
        Assert.Equal(200, (await Upload(key, RunFile.Write(LetGoHalfway(run)))).Item1);

        var (status, body) = await Put("/Leaderboard/" + key, "\"ann\"");
        Assert.Equal(400, status);
        Assert.StartsWith("The run was refused: Driven again", Reason(body), StringComparison.Ordinal);
        Assert.Equal("null", cloud.Get("/Leaderboard/.json"));
    }

    [Fact]
    public async Task A_daily_entry_is_checked_against_that_days_road()
    {
        var daily = OnDailyRoad.Value;
        var other = Normal.Value;
        // Confirms that the recording really used the day's road seed; otherwise the acceptance
        // below would prove nothing.
        Assert.Equal(DailyRoad.RoadSeed(Day), daily.Seeds.Road);
        await Upload(KeyOf(daily), RunFile.Write(daily));
        await Upload(KeyOf(other), RunFile.Write(other));

        var taken = await Put($"/Daily/2026-12-25/{KeyOf(daily)}", "\"ann\"");
        Assert.True(taken.Status == 200, taken.Body);
        var elsewhere = await Put($"/Daily/2026-12-25/{KeyOf(other)}", "\"ann\"");
        Assert.Equal(400, elsewhere.Status);
        Assert.Contains("not driven on the daily road of 2026-12-25", Reason(elsewhere.Body), StringComparison.Ordinal);
        // Same run and same key, one day later: the date in the path alone decides which road is
        // required.
        var dayAfter = await Put($"/Daily/2026-12-26/{KeyOf(daily)}", "\"ann\"");
        Assert.Equal(400, dayAfter.Status);
        // The daily board holds only its own run's entry; the global board nothing.
        Assert.Equal($"{{\"2026-12-25\":{{\"{KeyOf(daily)}\":\"ann\"}}}}", cloud.Get("/Daily/.json"));
        Assert.Equal("null", cloud.Get("/Leaderboard/.json"));
    }

    /// <summary>The same run with its player's hands off the controls from the middle on: the file claims what it claimed before.</summary>
    private static RunRecording LetGoHalfway(RunRecording run)
    {
        // Frames are decoded one by one and encoded again, both starting from run.Start. One
        // FrameInput is reused for all of them.
        var reader = new FrameReader(run.Frames, run.Start);
        var writer = new FrameWriter(run.Frames.Length * 4 + 1024);
        writer.Begin(run.Start);
        var frame = new FrameInput();
        for (var i = 0; reader.Next(frame); i++)
        {
            // The comparison is strict and counts from zero: of 600 frames, 0 to 300 stay as
            // recorded and 301 to 599 lose pointer and keys. Timing, focus and continues are
            // passed on unchanged.
            if (i > run.FrameCount / 2)
            {
                frame.Input.PointerDown = false;
                frame.Input.KeysDown.Clear();
            }
            writer.Write(frame.RealDelta, frame.Input, frame.Focused, frame.ContinueGranted);
        }
        // The copy replaces the frames alone, so seeds, version and claimed result still describe
        // the unedited run.
        return run with { Frames = writer.ToArray() };
    }
}
