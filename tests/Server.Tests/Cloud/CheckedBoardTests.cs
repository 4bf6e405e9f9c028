/*
 * Drives the cloud store over real HTTP, with a scripted check standing in for the one that drives
 * a run again. A test stores a run under the player's name and the entry's key, writes a board
 * entry with that key, then compares the status, the answer and what a GET returns. The one
 * ScriptedRunCheck is shared by the servers a test starts: it signals Started when a check begins,
 * and a run stored with hold waits for Release. Tests that need other limits start a second server
 * beside the common one.
 */
using System.Text.Json.Nodes;
using EndlessDrive.Game.Daily;
using EndlessDrive.Server.Cloud;
using Microsoft.Extensions.DependencyInjection;

namespace EndlessDrive.Server.Tests.Cloud;

/// <summary>
/// With run checks on, a board takes an entry only with a stored run that drives again to its score
/// (on that day's road for a daily board), answers 400 with the reason otherwise, and cannot be
/// reached any other way; the checks run one at a time on their own thread, bounded in time and queue.
/// </summary>
public sealed class CheckedBoardTests : IAsyncLifetime
{
    private const string Day = "2026-12-25";
    /// <summary>
    /// Must be the same date as Day, since the daily cases pair this road with Day's board.
    /// </summary>
    private static readonly int DayRoad = DailyRoad.RoadSeed(new DateOnly(2026, 12, 25));

    private readonly ScriptedRunCheck check = new();
    private CloudServer server = null!;

    public async Task InitializeAsync() => server = await Start();

    public async Task DisposeAsync()
    {
        // Lets checks still waiting on Release go on before the server stops, so that shutdown
        // need not wait for them. The count only has to exceed the number still held.
        check.Release.Release(100);
        await server.DisposeAsync();
    }

    /// <summary>
    /// CloudServer turns run checks off by default, so they are switched on here. The extra
    /// settings are applied last and can override that too.
    /// </summary>
    private Task<CloudServer> Start(Dictionary<string, string?>? extra = null)
    {
        var settings = new Dictionary<string, string?> { ["Cloud:VerifyRuns"] = "true" };
        if (extra != null) foreach (var (k, v) in extra) settings[k] = v;
        return CloudServer.Start(settings, s => s.AddSingleton<IRunCheck>(check));
    }

    /// <summary>
    /// The dash in an entry's key is the decimal point: 12-3 claims 12.3 km and 99999-0 claims
    /// 99999.0 km. That claim is compared with the distance the stored run drives.
    /// </summary>
    public static TheoryData<string, string?, string, int, string> Entries() => new()
    {
        // the stored run (null: none), the board entry written, the status, what the answer says
        { "forged: no run behind 99 999 km", null, "/Leaderboard/99999-0", 400, "No run is stored at Runs/ann/99999-0" },
        { "a real run's distance", ScriptedRunCheck.Stored(km: 12.3f), "/Leaderboard/12-3", 200, "ann" },
        { "a real run, a forged distance", ScriptedRunCheck.Stored(km: 12.3f), "/Leaderboard/99999-0", 400, "drives 12.3 KM, not the 99999.0 KM" },
        { "a run whose input was edited", ScriptedRunCheck.Stored(ok: false, reason: "It crashed at 0.4 km, not at 12.3 km."), "/Leaderboard/12-3", 400, "The run was refused: It crashed at 0.4 km" },
        { "a run of another version", ScriptedRunCheck.Stored(ok: false, reason: "The run was recorded by version 0.9."), "/Leaderboard/12-3", 400, "version 0.9" },
        { "someone else's run", ScriptedRunCheck.Stored(name: "Bob Smith"), "/Leaderboard/12-3", 400, "driven by BobSmith" },
        { "the player's own run, name as typed", ScriptedRunCheck.Stored(name: "a n-n"), "/Leaderboard/12-3", 200, "ann" },
        { "not a run's file", "{\"x\": 1}", "/Leaderboard/12-3", 400, "is not a run" },
        { "a daily run on that day's road", ScriptedRunCheck.Stored(road: DayRoad), $"/Daily/{Day}/12-3", 200, "ann" },
        { "a daily entry from another road", ScriptedRunCheck.Stored(road: DayRoad + 1), $"/Daily/{Day}/12-3", 400, "not driven on the daily road of 2026-12-25" },
        { "a daily board that is no date", ScriptedRunCheck.Stored(road: DayRoad), "/Daily/christmas/12-3", 400, "is not one" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task A_board_entry_is_taken_only_with_a_run_that_drives_to_it(string why, string? run, string entry, int status, string said)
    {
        // The last path segment names both the entry and its run, so /Daily/2026-12-25/12-3 and
        // /Leaderboard/12-3 both look for /Runs/ann/12-3.
        var key = entry[(entry.LastIndexOf('/') + 1)..];
        if (run != null) Assert.Equal(200, (await server.Call("PUT", $"/Runs/ann/{key}/.json", run)).Status);
        var (code, answer) = await server.Call("PUT", entry + "/.json", "\"ann\"");
        Assert.True(status == code, $"{why}: {code} {answer}");
        Assert.Contains(said, answer, StringComparison.Ordinal);
        var stored = (await server.Call("GET", entry + "/.json")).Body;
        // A path with nothing stored reads as JSON null, so this shows that a refused entry left
        // no trace.
        Assert.Equal(status == 200 ? "\"ann\"" : "null", stored);
        if (status != 200) Assert.False(string.IsNullOrWhiteSpace(JsonNode.Parse(answer)!["error"]!.GetValue<string>()));
    }

    /// <summary>
    /// Covers writes above an entry (a whole board, a day, the root), writes below it, and deletes.
    /// A write to a parent could otherwise carry a forged entry in its body without naming the
    /// board's entry in its path.
    /// </summary>
    public static TheoryData<string, string, string?> OtherWays() => new()
    {
        { "PUT", "/Leaderboard", "{\"99999-0\": \"ann\"}" },
        { "PATCH", "/Leaderboard", "{\"99999-0\": \"ann\"}" },
        { "POST", "/Leaderboard", "\"ann\"" },
        { "PUT", "/Leaderboard/99999-0/name", "\"ann\"" },
        { "DELETE", "/Leaderboard/12-3", null },
        { "PUT", "/Daily", "{\"2026-12-25\": {\"99999-0\": \"ann\"}}" },
        { "PUT", $"/Daily/{Day}", "{\"99999-0\": \"ann\"}" },
        { "PATCH", $"/Daily/{Day}", "{\"99999-0\": \"ann\"}" },
        { "PUT", "", "{\"Leaderboard\": {\"99999-0\": \"ann\"}}" },
        { "PATCH", "", "{\"Daily\": {\"2026-12-25\": {\"99999-0\": \"ann\"}}}" },
        { "DELETE", "", null },
    };

    [Theory]
    [MemberData(nameof(OtherWays))]
    public async Task No_other_write_reaches_a_board(string method, string path, string? body)
    {
        // One valid entry is stored first, so that a delete or a replaced board would visibly
        // change what is read back below.
        await server.Call("PUT", "/Runs/ann/12-3/.json", ScriptedRunCheck.Stored(km: 12.3f));
        Assert.Equal(200, (await server.Call("PUT", "/Leaderboard/12-3/.json", "\"ann\"")).Status);

        var (code, answer) = await server.Call(method, path + "/.json", body);
        Assert.Equal(400, code);
        Assert.Contains("one", JsonNode.Parse(answer)!["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Equal("{\"12-3\":\"ann\"}", (await server.Call("GET", "/Leaderboard/.json")).Body);
        Assert.Equal("null", (await server.Call("GET", "/Daily/.json")).Body);
        // Everything beside the boards is written as before.
        Assert.Equal(200, (await server.Call("PATCH", "/.json", "{\"Codes\": {\"X1\": {\"data\": \"5\"}}}")).Status);
    }

    [Fact]
    public async Task A_check_that_runs_too_long_is_refused_with_the_reason()
    {
        // The held run is not released within this test, so only the 0.3 second limit can end the
        // wait.
        await using var quick = await Start(new() { ["Cloud:RunCheckSeconds"] = "0.3" });
        await quick.Call("PUT", "/Runs/ann/12-3/.json", ScriptedRunCheck.Stored(hold: true));
        var (code, answer) = await quick.Call("PUT", "/Leaderboard/12-3/.json", "\"ann\"");
        Assert.Equal(400, code);
        Assert.Contains("took longer than 0.3 s", answer, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_flood_of_writes_is_told_busy_while_one_check_runs_off_the_request_threads()
    {
        // The 60 second limit outlasts the 30 second waits below, so the held check is not refused
        // for its time while the flood is being answered.
        await using var narrow = await Start(new() { ["Cloud:RunCheckQueue"] = "1", ["Cloud:RunCheckSeconds"] = "60" });
        await narrow.Call("PUT", "/Runs/ann/12-3/.json", ScriptedRunCheck.Stored(hold: true));
        var first = narrow.Call("PUT", "/Leaderboard/12-3/.json", "\"ann\"");
        // The first check must have left the queue and be running before the flood starts.
        // Otherwise it would still fill the only place, and all five later writes could be turned
        // away.
        Assert.True(await check.Started.WaitAsync(TimeSpan.FromSeconds(30)), "the first check never started");

        // Five more while it runs: one takes the queue's one place and waits, the other four are turned away at once.
        var flood = Enumerable.Range(0, 5).Select(_ => narrow.Call("PUT", "/Leaderboard/12-3/.json", "\"ann\"")).ToList();
        var answered = new List<(int Status, string Body)>();
        // Stops at four because the fifth write sits in the queue and gets no answer until Release
        // is called.
        while (answered.Count < 4)
        {
            var done = await Task.WhenAny(Task.WhenAny(flood), Task.Delay(TimeSpan.FromSeconds(30)));
            // The outer WhenAny gives back either the inner WhenAny, whose result is itself a
            // task, or the plain delay. The type test tells an answer from a timeout.
            Assert.True(done is Task<Task<(int, string)>>, $"no answer for 30 s with {answered.Count} of the flood answered");
            // One call has already finished, so this returns at once. Removing it keeps the next
            // round from counting the same answer twice.
            var answer = await Task.WhenAny(flood);
            flood.Remove(answer);
            answered.Add(await answer);
        }
        Assert.All(answered, a =>
        {
            Assert.Equal(503, a.Status);
            Assert.Contains("busy", a.Body, StringComparison.Ordinal);
        });
        // Health and reads must answer while the check is still held, which shows that it does not
        // block the handling of other requests.
        using (var health = await narrow.Http.GetAsync(narrow.Address + "/health")) Assert.True(health.IsSuccessStatusCode);
        Assert.Equal(200, (await narrow.Call("GET", "/Leaderboard/.json")).Status);

        // One release is for the running check and one for the queued write, which reads the same
        // held run.
        check.Release.Release(2);
        Assert.Equal(200, (await first).Status);
        Assert.Equal(200, (await flood.Single()).Status);
        // The check notes its thread's name on each run, so the list is locked while it is read.
        lock (check.Threads) Assert.All(check.Threads, t => Assert.Equal("Run checks", t));
    }
}
