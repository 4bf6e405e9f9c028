/*
 * Runs the game executable against a cloud store and judges each run by its screenshot, its two
 * output streams and the files or board entries it leaves. A test first writes the preferences and
 * credentials it needs into its own data folder, then calls Play, which returns when the game has
 * ended, and then counts pixels of a telling colour in a region of the picture. Where a board with
 * known rows is needed, SeededCloud starts a real store inside the test process and the game is
 * pointed at it by address and secret. Other tests use the game's embedded store or an address
 * that does not answer.
 */
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Server;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>The cloud's screens in a real window: the leaderboard, the fetching banner, the update notice, the cloud test screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class CloudWindowTests(DisplayServer display, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Shared by the store, the game's command line and the tests' own requests; all three must
    /// agree or the store's auth check fails. It is distinctive enough to be searched for in the
    /// output.
    /// </summary>
    private const string Secret = "window-test-secret-0123456789";
    /// <summary>
    /// xUnit creates a new instance for each test, so no preferences, credentials or database carry
    /// over between them.
    /// </summary>
    private readonly TempFolder data = new();

    [SkippableFact]
    public void First_start_the_embedded_store_serves_the_leaderboard_and_the_name_panel_asks_for_a_name()
    {
        display.Require();
        var shot = Artifacts.PathOf("leaderboard-name-panel.png");

        // No cloud address is given and no name is stored, which is what brings up the embedded
        // store and the name panel.
        var run = Play("--OpenAtStart=Leaderboard", "--screenshot", shot, "--seconds", "2");

        var image = Picture(run, shot);
        // The OK button's green in the middle of the card.
        Assert.True(Count(image, 500, 400, 780, 480, (r, g, b) => g > 180 && r < 120 && b < 150) > 2000, "no OK button on the name panel");
        Assert.Contains("the local cloud store runs at http://127.0.0.1:", run.Output);
        Assert.True(File.Exists(data.File("cloud.db")), "the store's database is not in the data folder");
        // The test wrote no credentials, so this file comes from the game, and its secret must be
        // read back before the outputs can be searched for it.
        var secret = File.ReadAllText(data.File("credentials.json"));
        Assert.Contains("cloudStoreSecret", secret);
        var log = File.ReadAllText(data.File("endlessdrive.log"));
        foreach (var text in new[] { run.Output, run.Errors, log })
            Assert.DoesNotContain(SecretOf(secret), text);
        Assert.Contains("Version Checker: Version is up to date", log);
    }

    [SkippableFact]
    public async Task Stored_name_logs_in_uploads_the_best_and_shows_the_ranked_rows_with_the_players_row_highlighted()
    {
        display.Require();
        await using var cloud = await SeededCloud(30);
        // The 30 seeded scores run from 60.0 down to 16.5 in steps of 1.5. Sam's 31.4 falls
        // between 31.5 and 30.0, below twenty of them, so the highlight is looked for well down
        // the ranking.
        File.WriteAllText(data.File("prefs.json"),
            "{\"version\":1,\"ints\":{\"firstTime\":1,\"character0\":1,\"car0\":1},\"floats\":{},\"strings\":{\"username\":\"Sam\",\"bestScore\":\"31.4\"}}");
        StoredPassword();
        var shot = Artifacts.PathOf("leaderboard-rows.png");

        var run = Play("--OpenAtStart=Leaderboard", $"--Cloud:Url={cloud.Address}", $"--Cloud:Secret={Secret}",
            "--screenshot", shot, "--seconds", "4");

        var image = Picture(run, shot);
        Assert.Contains("OnSetToLeaderboard: Success", run.Output);
        // The highlight yellow of the player's name inside the list.
        Assert.True(Count(image, 340, 180, 900, 620, (r, g, b) => r > 220 && g > 200 && b < 60) > 150, "the player's row is not highlighted in view");
        Assert.DoesNotContain(Secret, run.Output);
    }

    [SkippableFact]
    public async Task The_daily_tab_shows_todays_board_with_the_daily_best_written_to_it_alone()
    {
        display.Require();
        await using var cloud = await SeededCloud(30);
        // One date text names the seeded board and dates the stored daily best, so both belong to
        // the same day.
        var today = Game.Daily.DailyRoad.DateText(Game.Daily.DailyRoad.Today);
        await cloud.Put($"/Daily/{today}", "{\"14-2\":\"Ann0\",\"9-8\":\"Bob1\",\"7-1\":\"Cleo2\",\"3-3\":\"Dev3\"}");
        // The daily best of 12.6 differs from the overall best of 31.4, so the boards can be told
        // apart afterwards. In the interpolated line, four closing braces produce the two that end
        // the JSON.
        File.WriteAllText(data.File("prefs.json"),
            "{\"version\":1,\"ints\":{\"firstTime\":1,\"character0\":1,\"car0\":1},\"floats\":{},\"strings\":{\"username\":\"Sam\",\"bestScore\":\"31.4\"," +
            $"\"dailyBestScore\":\"12.6\",\"dailyBestDate\":\"{today}\"}}}}");
        StoredPassword();
        var shot = Artifacts.PathOf("leaderboard-daily-tab.png");

        var run = Play("--OpenAtStart=DailyLeaderboard", $"--Cloud:Url={cloud.Address}", $"--Cloud:Secret={Secret}",
            "--screenshot", shot, "--seconds", "5");

        var image = Picture(run, shot);
        Assert.Contains("OnSetToLeaderboard: Success", run.Output);
        Assert.Contains("OnSetToDailyBoard: Success", run.Output);
        // The chosen tab is the DAILY one: its accent beside a grey GLOBAL tab.
        Assert.True(Count(image, 452, 103, 598, 143, (r, g, b) => r > 230 && g > 160 && g < 200 && b < 70) > 2000, "the DAILY tab is not the chosen one");
        // Both tab regions are 146 by 40 pixels, 5840 in all: the chosen one must be over a third
        // accent colour, while this one may hold only a few stray pixels.
        Assert.True(Count(image, 292, 103, 438, 143, (r, g, b) => r > 230 && g > 160 && g < 200 && b < 70) < 200, "the GLOBAL tab is still chosen");
        // Five rows of today's board, Sam's (the daily best) highlighted.
        Assert.True(Count(image, 340, 200, 900, 620, (r, g, b) => r > 220 && g > 200 && b < 60) > 150, "the player's daily row is not highlighted");
        // Sam's 12.6 joins the four seeded rows under the key 12-6. Keys come back in text order,
        // not by number, so 14-2 stands before 3-3.
        Assert.Equal("{\"12-6\":\"Sam\",\"14-2\":\"Ann0\",\"3-3\":\"Dev3\",\"7-1\":\"Cleo2\",\"9-8\":\"Bob1\"}", await cloud.Get($"/Daily/{today}"));
        // The lowest seeded global score is 16.5, so this key could only have come from the daily
        // best.
        Assert.DoesNotContain("12-6", await cloud.Get("/Leaderboard"));
        Notes.Keep(shot);
    }

    [SkippableFact]
    public async Task A_store_that_checks_runs_refuses_a_forged_best_and_the_screen_says_why()
    {
        display.Require();
        await using var cloud = await SeededCloud(12, verifyRuns: true);
        // The forged score has no run behind it; its key, 99999-0, is also the last part of the
        // run path in the expected error.
        File.WriteAllText(data.File("prefs.json"),
            "{\"version\":1,\"ints\":{\"firstTime\":1,\"character0\":1,\"car0\":1},\"floats\":{},\"strings\":{\"username\":\"Sam\",\"bestScore\":\"99999.0\"}}");
        StoredPassword();
        var shot = Artifacts.PathOf("leaderboard-forged-refused.png");

        var run = Play("--OpenAtStart=Leaderboard", $"--Cloud:Url={cloud.Address}", $"--Cloud:Secret={Secret}",
            "--screenshot", shot, "--seconds", "4");

        var image = Picture(run, shot);
        Assert.Contains("OnSetToLeaderboard: Failed", run.Output);
        Assert.Contains("No run is stored at Runs/Sam/99999-0", run.Errors);
        // The refusal in red at the foot of the card, over the rows of the board as it stands.
        Assert.True(Count(image, 280, 645, 1000, 700, (r, g, b) => r > 200 && g < 120 && b < 130) > 300, "no refusal at the foot of the screen");
        // The refusal must leave the board itself untouched, not merely show a message.
        Assert.DoesNotContain("99999", await cloud.Get("/Leaderboard"));
        Notes.Keep(shot);
    }

    [SkippableFact]
    public void Unreachable_cloud_shows_the_fetching_banner_while_it_retries()
    {
        display.Require();
        // With a name and a password stored, the game goes on to look up the user, and that lookup
        // is the request expected to fail below.
        File.WriteAllText(data.File("prefs.json"), "{\"version\":1,\"ints\":{\"firstTime\":1},\"floats\":{},\"strings\":{\"username\":\"Sam\"}}");
        StoredPassword();
        var shot = Artifacts.PathOf("leaderboard-fetching.png");

        // Port 9 on the loopback address is expected to have no listener, so requests fail without
        // any outside network.
        var run = Play("--OpenAtStart=Leaderboard", "--Cloud:Url=http://127.0.0.1:9", "--Cloud:Secret=unused-secret",
            "--screenshot", shot, "--seconds", "2");

        var image = Picture(run, shot);
        // The banner's blue outline along the bottom of the window.
        Assert.True(Count(image, 400, 620, 880, 720, (r, g, b) => b > 200 && r < 110 && g > 130) > 300, "no fetching banner");
        Assert.Contains("GetFailHandler: </Users/Sam:>", run.Errors);
        Assert.DoesNotContain("unused-secret", run.Output + run.Errors);
    }

    [SkippableFact]
    public void Unreachable_version_file_shows_the_update_notice()
    {
        display.Require();
        var shot = Artifacts.PathOf("update-notice.png");

        // Only the version address is unreachable here, and no screen is opened at the start, so
        // the notice has to appear by itself.
        var run = Play("--Cloud:VersionUrl=http://127.0.0.1:9/version.txt", "--screenshot", shot, "--seconds", "2");

        var image = Picture(run, shot);
        Assert.True(Count(image, 640, 440, 1000, 560, (r, g, b) => g > 180 && r < 120 && b < 150) > 2000, "no UPDATE button");
        Assert.True(Count(image, 340, 180, 940, 420, (r, g, b) => r > 200 && g < 80 && b < 80) > 100, "no red 'Your Version' line");
        Assert.Contains("the version file could not be fetched", run.Errors);
    }

    [SkippableFact]
    public void Debug_keys_open_the_cloud_test_screen()
    {
        display.Require();
        var shot = Artifacts.PathOf("cloud-test.png");

        var run = Play("--DebugKeys=true", "--OpenAtStart=CloudTest", "--screenshot", shot, "--seconds", "2");

        var image = Picture(run, shot);
        // Six white input fields on the card.
        Assert.True(Count(image, 300, 180, 980, 540, (r, g, b) => r > 235 && g > 235 && b > 235) > 30000, "no input fields");
    }

    /// <param name="verifyRuns">true: the store checks board entries against their runs (the board is seeded before it does).</param>
    private static async Task<CloudHost> SeededCloud(int entries, bool verifyRuns = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "ed-window-cloud-" + Guid.NewGuid().ToString("N"));
        var database = Path.Combine(folder, "cloud.db");
        var names = new[] { "Ann", "Bob", "Cleo", "Dev", "Eli", "Fay", "Gus", "Hana", "Ivo", "Jun" };
        // Entry 1 scores 60 - 1.5 = 58.5 and becomes "58-5":"Bob1": the replacement turns the
        // decimal point into the dash that board keys use. The step of 1.5 keeps the keys
        // distinct, and the index keeps names distinct once the ten repeat.
        var board = string.Join(",", Enumerable.Range(0, entries).Select(i => $"\"{60 - i * 1.5:0.0}\":\"{names[i % names.Length]}{i}\"".Replace('.', '-')));
        // Seeding needs a store that does not check runs, because these entries have none and
        // would be refused.
        var app = await Host(database, verifyRuns: false);
        var seeded = new CloudHost(app, ServerHost.Addresses(app).Single(), folder);
        await seeded.Put("/Leaderboard", "{" + board + "}");
        if (!verifyRuns) return seeded;
        // The first host is stopped directly and not through its CloudHost, whose disposal would
        // delete the folder with the seeded database. The second host opens the same database with
        // checking on and has its address read afresh, since its port may differ.
        await app.StopAsync();
        await app.DisposeAsync();
        app = await Host(database, verifyRuns: true);
        return new CloudHost(app, ServerHost.Addresses(app).Single(), folder);
    }

    private static async Task<Microsoft.AspNetCore.Builder.WebApplication> Host(string database, bool verifyRuns)
    {
        // Port 0 lets the system choose a free port, so the real address is known only once the
        // host has started.
        var app = ServerHost.Build([], "http://127.0.0.1:0", new Dictionary<string, string?>
        {
            ["Cloud:Secret"] = Secret,
            ["Cloud:DatabasePath"] = database,
            ["Cloud:VerifyRuns"] = verifyRuns ? "true" : "false",
            ["Cloud:RunVersion"] = "1",
            ["Logging:LogLevel:Default"] = "Warning",
        });
        await app.StartAsync();
        return app;
    }

    /// <summary>
    /// Owns the running store and its folder; a test must hold it until its last Get, because
    /// disposal ends both.
    /// </summary>
    private sealed record CloudHost(Microsoft.AspNetCore.Builder.WebApplication App, string Address, string Folder) : IAsyncDisposable
    {
        public async Task Put(string path, string json)
        {
            // The path starts with a slash and names a node, whose whole content the JSON
            // replaces. A refused write throws, so a test cannot go on with a board that was never
            // seeded.
            using var http = new HttpClient();
            using var body = new StringContent(json);
            (await http.PutAsync($"{Address}{path}/.json?auth={Secret}", body)).EnsureSuccessStatusCode();
        }

        public async Task<string> Get(string path)
        {
            using var http = new HttpClient();
            return await http.GetStringAsync($"{Address}{path}/.json?auth={Secret}");
        }

        public async ValueTask DisposeAsync()
        {
            // The store is shut down before its folder goes, because an open database file can
            // block the deletion. A folder that still cannot be removed does not fail the test.
            await App.StopAsync();
            await App.DisposeAsync();
            try { Directory.Delete(Folder, true); }
            catch (IOException) { /* left in the temporary folder */ }
        }
    }

    /// <summary>
    /// Replaces the whole credentials file, so it has to be called before Play.
    /// </summary>
    private void StoredPassword() =>
        File.WriteAllText(data.File("credentials.json"), "{\"version\":1,\"ints\":{},\"floats\":{},\"strings\":{\"password\":\"pass4711\"}}");

    private static string SecretOf(string credentialsJson)
    {
        // A missing key ends in an exception here, so the caller first asserts that the name is in
        // the file.
        var node = System.Text.Json.Nodes.JsonNode.Parse(credentialsJson)!;
        return node["strings"]!["cloudStoreSecret"]!.GetValue<string>();
    }

    private RunResult Play(params string[] args)
    {
        // Both streams are written to the test's output before anything is asserted, so a failing
        // test still shows what the game said.
        var run = GameProcess.Run(display, ["--data-dir", data.Path, .. args]);
        output.WriteLine(run.Output);
        output.WriteLine(run.Errors);
        return run;
    }

    private PngImage Picture(RunResult run, string shot) => run.Screenshot(shot, output);

    /// <summary>
    /// Takes two corners, not a width and height, with the right and bottom edges excluded.
    /// Coordinates are pixels of the picture itself, without scaling; whatever lies beyond its edge
    /// is left out, so a smaller picture gives lower counts.
    /// </summary>
    private static int Count(PngImage image, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> match)
    {
        var n = 0;
        for (var y = y0; y < Math.Min(y1, image.Height); y++)
            for (var x = x0; x < Math.Min(x1, image.Width); x++)
            {
                var (r, g, b) = image[x, y];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    public void Dispose() => data.Dispose();
}
