/*
 * Checks how FirebasePlayerPrefs runs its requests: one at a time in the order made, with up to
 * four attempts spaced in game time. Each test scripts a RecordingTransport, makes requests
 * through a CloudWorld and steps frames until the callbacks have run. The transport's Queued list
 * leaves out the last-update poll, which runs beside the queue, while Requests includes it.
 * Several tests make a second request after a failing one, to show that the queue goes on. Time
 * scale and the FirebasePlayerPrefs state are static, so tests must set or restore them.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>One request at a time, retries on game time, dropped failures, late answers, missing settings.</summary>
public sealed class QueueTests
{
    private static JsonNode Record(string record) => new JsonObject { ["data"] = record };

    [Fact]
    public void Network_down_makes_four_attempts_one_game_second_apart_then_fails_and_the_queue_goes_on()
    {
        // Holds the poll's requests as well as the queued ones, so the times are filtered by URL
        // below.
        var times = new ConcurrentQueue<(string Url, float Time)>();
        var down = true;
        var t = new RecordingTransport();
        t.Answer = r =>
        {
            // The world holds its clock until an attempt answered at once has ended, so this is the game time it was sent.
            times.Enqueue((r.Url, Time.time));
            return Task.FromResult(down ? RestAnswer.Failure("connection refused", 0) : RestAnswer.Success(Record("NULL/[x]1")));
        };
        var w = new CloudWorld(t, "db.test", "k");
        string? first = null, second = null;
        // The first callback brings the network up. Bob's read succeeds only if it is sent after
        // ann's has failed for good, so his result also proves the order.
        w.Store.GetDataFrom("ann", "pw", r =>
        {
            first = r;
            down = false;
        });
        w.Store.GetDataFrom("bob", "pw", r => second = r);

        w.StepUntil(() => second != null);

        Assert.Equal("Failed", first);
        Assert.Equal("NULL/[x]1", second);
        // Four attempts leave three gaps. Each is the one-second wait, and the extra 0.05 allows
        // for the frame on which the wait is seen to be over.
        var ann = times.Where(x => x.Url.Contains("/ann:", StringComparison.Ordinal)).Select(x => x.Time).ToList();
        Assert.Equal(4, ann.Count);
        for (var i = 1; i < ann.Count; i++) Assert.InRange(ann[i] - ann[i - 1], 1f, 1.05f);
        // Each failed attempt logs its own line, and giving up adds one more.
        Assert.Equal(4, w.LogText.Count(l => l.StartsWith("GetFailHandler: </Users/ann:>,  connection refused (0)", StringComparison.Ordinal)));
        Assert.Contains(w.LogText, l => l.Contains("Gave up on reading </Users/ann:> after 4 attempts", StringComparison.Ordinal));
        // The fetching indicator must be off once the queue is empty, even after a failure.
        Assert.False(w.Fetching.activeSelf);
    }

    [Fact]
    public void Retries_follow_game_time_and_wait_while_it_is_stopped()
    {
        var t = new RecordingTransport { Answer = _ => Task.FromResult(RestAnswer.Failure("down", 503)) };
        var w = new CloudWorld(t, "db.test", "k");
        w.Store.GetDataFrom("ann", "pw", _ => { });
        w.StepUntil(() => t.Queued.Count == 1);
        // At scale 0 game time stands still, so the one-second retry wait cannot end however long
        // the host runs.
        Time.timeScale = 0f;
        try
        {
            w.Host.RunFor(3f);
            Assert.Single(t.Queued);
        }
        finally
        {
            // The scale is static. Left at 0 it would stop the retries awaited below and those of
            // other tests.
            Time.timeScale = 1f;
        }
        w.StepUntil(() => t.Queued.Count == 2);
    }

    [Fact]
    public void Requests_made_before_set_up_wait_and_run_in_the_order_made()
    {
        var t = new RecordingTransport { Answer = _ => Task.FromResult(RestAnswer.Success(null)) };
        // This test builds its scene by hand to reach the store before its set-up, so it clears
        // the static state and the scene registrations itself.
        FirebasePlayerPrefs.ResetAll();
        SceneManager.ClearRegistrations();
        var host = new HeadlessHost();
        SceneManager.Register(0, "Cloud", () =>
        {
            var store = new GameObject("Cloud").AddComponent<FirebasePlayerPrefs>();
            // The settings and the transport are assigned straight after AddComponent, so they are
            // in place when set-up runs on a later frame.
            store.firebaseURL = "db.test";
            store.firebaseSecret = "k";
            store.Transport = t;
        });
        host.LoadScene(0);
        // Asked for as soon as the store exists, before its set-up has run.
        var results = new List<string>();
        var store = FirebasePlayerPrefs.Instance!;
        // A null queue proves that set-up has not run yet, without which the test would show
        // nothing about early requests.
        Assert.Null(store.queue);
        foreach (var name in new[] { "a", "b", "c" }) store.GetDataFrom(name, "pw", r => results.Add(name));
        FirebasePlayerPrefs.GetLeaderboard(_ => { });
        // The limit is real time, so a request that is lost ends in a failed assertion and not in
        // an endless loop.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while ((results.Count < 3 || t.Queued.Count < 4) && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
        // The callbacks come in the order of the calls, and the transport saw the same order. The
        // leaderboard read, asked for last, is sent last.
        Assert.Equal(["a", "b", "c"], results);
        // A user path is cut after its colon, so "/Users/a:pw/.json" becomes "/Users/a:". The
        // leaderboard path has no colon and loses ".json" instead.
        Assert.Equal(["/Users/a:", "/Users/b:", "/Users/c:", "/Leaderboard/"],
            t.Queued.Select(r => new Uri(r.Url).AbsolutePath[..(new Uri(r.Url).AbsolutePath.IndexOf(':') is var c and > 0 ? c + 1 : new Uri(r.Url).AbsolutePath.Length - ".json".Length)]));
    }

    [Fact]
    public void A_late_answer_of_an_abandoned_attempt_changes_nothing_and_each_routine_gets_its_own_result()
    {
        // This task stays unfinished until the test completes it, so ann's first attempt has no
        // answer and must time out.
        var hung = new TaskCompletionSource<RestAnswer>();
        var attempts = 0;
        var t = new RecordingTransport();
        t.Answer = r =>
        {
            // Only ann's first attempt gets the hung task. Her retry and bob's read are answered
            // at once, each with a record naming its owner.
            if (r.Url.Contains("/ann:", StringComparison.Ordinal) && Interlocked.Increment(ref attempts) == 1) return hung.Task;
            var who = r.Url.Contains("/ann:", StringComparison.Ordinal) ? "ann" : "bob";
            return Task.FromResult(RestAnswer.Success(Record("NULL/[who]" + who)));
        };
        var w = new CloudWorld(t, "db.test", "k");
        // The queue exists only after set-up, so the shorter timeout has to wait for it.
        w.StepUntil(() => w.Store.queue != null);
        w.Store.queue!.AttemptTimeout = 0.5f;
        string? ann = null, bob = null;
        w.Store.SetUser("ann", "pw");
        // Both routines start on the same frame and share the one queue, so a result delivered to
        // the wrong routine would show in the names.
        w.Store.StartCoroutine(w.Store.IenuGetDataFrom("ann", "pw", r => ann = r, false));
        w.Store.StartCoroutine(w.Store.IenuGetDataFrom("bob", "pw", r => bob = r, false));

        w.StepUntil(() => ann != null && bob != null);
        // The first attempt's answer arrives long after the retry answered.
        hung.SetResult(RestAnswer.Success(Record("NULL/[who]stale")));
        // The frames give the stale answer time to do harm if anything were still listening for
        // it.
        w.Host.Step(30);

        Assert.Equal("NULL/[who]ann", ann);
        Assert.Equal("NULL/[who]bob", bob);
        // Data holds the record of ann, the user set above. Neither bob's read nor the stale
        // answer has replaced it.
        Assert.Equal("NULL/[who]ann", FirebasePlayerPrefs.Data);
        Assert.Contains(w.LogText, l => l.Contains("no answer in 0.5 seconds", StringComparison.Ordinal));
    }

    /// <summary>
    /// Either setting missing is enough, and a secret of spaces counts as missing.
    /// </summary>
    [Theory]
    [InlineData("http://cloud.test", "")]
    [InlineData("", "a-secret-of-twenty-chars")]
    [InlineData("http://cloud.test", "   ")]
    public void With_missing_settings_every_request_fails_and_the_log_says_why_once(string url, string secret)
    {
        var t = new RecordingTransport();
        var w = new CloudWorld(t, url, secret);
        string? login = null;
        // -1 means the callback has not run, while an empty board gives 0.
        var board = -1;
        FirebasePlayerPrefs.LoginOrRegisterAs("ann", "pw", r => login = r);
        w.Host.Step(3);
        FirebasePlayerPrefs.GetLeaderboard(s => board = s.Length);
        w.Host.Step(3);

        Assert.Equal("Login Failed", login);
        Assert.Equal(0, board);
        // Requests includes the poll, so this also shows that polling does not start without
        // settings.
        Assert.Empty(t.Requests);
        // Two requests were made, yet each explanation is logged once and does not repeat per
        // request.
        Assert.Single(w.LogText, l => l.StartsWith("Please fill up both", StringComparison.Ordinal));
        Assert.Single(w.LogText, l => l.StartsWith("The cloud is not set up", StringComparison.Ordinal));
        Assert.False(w.Fetching.activeSelf);
    }

    [Fact]
    public void With_no_cloud_at_all_every_request_fails_and_one_plain_line_says_so()
    {
        var t = new RecordingTransport();
        var w = new CloudWorld(t, "", "");
        var board = -1;
        FirebasePlayerPrefs.GetLeaderboard(s => board = s.Length);
        w.Host.Step(3);
        // Adding 10 tells the two callbacks apart: a final 10 means the second one ran, with an
        // empty board.
        FirebasePlayerPrefs.GetLeaderboard(s => board = s.Length + 10);
        w.Host.Step(3);

        Assert.Equal(10, board);
        Assert.Empty(t.Requests);
        // With both settings empty, playing without a cloud is a normal choice, so one Info line
        // covers both requests and no error is logged. One setting without the other is reported
        // differently, as the test above shows.
        var line = Assert.Single(w.Host.LogLines.Lines, l => l.Line.Contains("cloud", StringComparison.OrdinalIgnoreCase));
        Assert.Equal((LogLevel.Info, "No cloud is set up (Cloud:Url and Cloud:Secret are empty): accounts and the leaderboard are off."), line);
        Assert.DoesNotContain(w.Host.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.False(w.Fetching.activeSelf);
    }

    /// <summary>
    /// An object must hold a "data" string that is a packed record; otherwise the read fails and so
    /// does the login. A bare JSON string counts as no record at all, so the login goes on to
    /// register the player.
    /// </summary>
    public static TheoryData<string, string, string> OddAnswers() => new()
    {
        // answer JSON, result of a record read, login result
        { "{\"other\": 1}", "Failed", "Login Failed" },
        { "{\"data\": \"corrupt\"}", "Failed", "Login Failed" },
        { "{\"data\": null}", "Failed", "Login Failed" },
        { "\"a plain value\"", "Data not found", "Register Success" },
        { "{\"data\": \"NULL/[a]1\"}", "NULL/[a]1", "Login Success" },
    };

    [Theory]
    [MemberData(nameof(OddAnswers))]
    public void A_read_that_yields_no_record_reports_failed_instead_of_waiting_or_taking_an_old_record(string json, string read, string login)
    {
        var t = new RecordingTransport { Answer = r => Task.FromResult(RestAnswer.Success(r.Method == "POST" ? JsonValue.Create("ok") : JsonNode.Parse(json))) };
        var w = new CloudWorld(t, "db.test", "k");
        // An earlier record is put in place so that a read which fails but reports whatever was
        // loaded before would return this text and be caught.
        FirebasePlayerPrefs.SetData("NULL/[earlier]record");
        Assert.Equal(read, w.Await(cb => w.Store.GetDataFrom("ann", "pw", cb)));
        Assert.Equal(login, w.Login("ann", "pw"));
        Assert.Equal(login != "Login Failed", FirebasePlayerPrefs.isLoggedIn);
    }

    [Fact]
    public void A_failed_record_write_is_never_adopted_by_a_later_write()
    {
        var failWrites = true;
        var t = new RecordingTransport
        {
            Answer = r => Task.FromResult(r.Method == "GET"
                ? RestAnswer.Success(Record("NULL"))
                : failWrites && r.Url.Contains("/Users/", StringComparison.Ordinal) ? RestAnswer.Failure("unavailable", 503) : RestAnswer.Success(JsonValue.Create("ok"))),
        };
        var w = new CloudWorld(t, "db.test", "k");
        w.Login("ann", "pw");
        Assert.Equal("Failed", w.Await(cb => FirebasePlayerPrefs.SetString("coins", "5", cb)));
        // The record with coins was never confirmed, so Data stays "NULL", both now and after the
        // successful write below.
        Assert.Equal("NULL", FirebasePlayerPrefs.Data);
        Assert.Equal("Success", w.Await(cb => FirebasePlayerPrefs.SetLeaderboardRecord("1.5", cb)));
        Assert.Equal("NULL", FirebasePlayerPrefs.Data);
        // One line for each of the four attempts at the record write; the leaderboard write adds
        // none.
        Assert.Equal(4, w.LogText.Count(l => l.StartsWith("SetFailHandler. The error was: /Users/ann:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_last_update_poll_reads_once_per_game_second_beside_the_queue()
    {
        var t = new RecordingTransport { Answer = _ => Task.FromResult(RestAnswer.Failure("down", 0)) };
        var w = new CloudWorld(t, "db.test", "k");
        // Just over three seconds holds three or four polls, depending on where the first one
        // falls. Their failures are neither queued nor logged.
        w.RunFor(3.05f);
        var polls = t.Requests.Count(r => r.Url == "https://db.test/lastUpdate/.json?auth=k");
        Assert.InRange(polls, 3, 4);
        Assert.Empty(t.Queued);
        Assert.DoesNotContain(w.LogText, l => l.Contains("lastUpdate", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both answers arrive as successes and repeat a key, so the trouble appears when a handler
    /// reads them and not in the transport.
    /// </summary>
    public static TheoryData<string, string> Unreadable() => new()
    {
        // what is read, the answer's JSON (parses, but a key is given twice)
        { "record", "{\"data\": \"NULL/[a]1\", \"data\": \"NULL/[a]2\"}" },
        { "leaderboard", "{\"5-0\": \"ann\", \"5-0\": \"bob\"}" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_answer_the_handlers_cannot_read_ends_that_request_failed_and_the_queue_goes_on(string what, string json)
    {
        var first = true;
        var t = new RecordingTransport
        {
            Answer = r =>
            {
                // The poll is answered before the flag is looked at, or it could use up the one
                // unreadable answer meant for the queued request.
                if (r.Url.Contains("/lastUpdate/", StringComparison.Ordinal)) return Task.FromResult(RestAnswer.Failure("-", 0));
                var answer = first ? JsonNode.Parse(json) : r.Url.Contains("/Leaderboard/", StringComparison.Ordinal)
                    ? JsonNode.Parse("{\"7-0\": \"cy\"}") : Record("NULL/[ok]1");
                first = false;
                return Task.FromResult(RestAnswer.Success(answer));
            },
        };
        var w = new CloudWorld(t, "db.test", "k");
        string? read = null, next = null;
        Slot[]? board = null, nextBoard = null;
        if (what == "record") w.Store.GetDataFrom("ann", "pw", r => read = r);
        else FirebasePlayerPrefs.GetLeaderboard(s => board = s);
        w.Store.GetDataFrom("bob", "pw", r => next = r);
        FirebasePlayerPrefs.GetLeaderboard(s => nextBoard = s);

        w.StepUntil(() => next != null && nextBoard != null);

        if (what == "record") Assert.Equal("Failed", read);
        else Assert.Equal([], board!);
        Assert.Equal("NULL/[ok]1", next);
        Assert.Equal([new Slot("cy", 7f)], nextBoard!);
        // The unreadable answer is not asked for again: three requests, one attempt each.
        Assert.Equal(3, t.Queued.Count);
        Assert.True(w.LogText.Any(l => l.Contains("could not be", StringComparison.Ordinal)), string.Join("\n", w.LogText));
        Assert.False(w.Fetching.activeSelf);
    }

    /// <summary>
    /// The 4xx refusals listed here end after one attempt, except 408 and 429, which are tried four
    /// times like the 5xx statuses and 0, the status of a failed connection.
    /// </summary>
    public static TheoryData<int, int, string> Refusals() => new()
    {
        // status, attempts, words the log's advice holds
        { 400, 1, "choose another name" },
        { 401, 1, "set Cloud:Secret" },
        { 403, 1, "set Cloud:Secret" },
        { 404, 1, "set Cloud:Url" },
        { 413, 1, "too large" },
        { 408, 4, "" },
        { 429, 4, "" },
        { 500, 4, "" },
        { 503, 4, "" },
        { 0, 4, "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_another_attempt_cannot_change_is_not_tried_again_and_says_what_to_change(int status, int attempts, string advice)
    {
        var t = new RecordingTransport { Answer = r => Task.FromResult(RestAnswer.Failure("refused", status)) };
        var w = new CloudWorld(t, "db.test", "k");

        Assert.Equal("Login Failed", w.Login("ann", "pw"));

        Assert.Equal(attempts, t.Queued.Count);
        if (attempts == 1)
        {
            // The advice is kept in LastRefusal as well as logged. After four ordinary failures it
            // stays null, as there is no setting or name to change.
            Assert.Contains(advice, FirebasePlayerPrefs.LastRefusal);
            Assert.Contains(w.LogText, l => l.StartsWith("Gave up on reading </Users/ann:> at once:", StringComparison.Ordinal) && l.Contains(advice, StringComparison.Ordinal));
        }
        else
        {
            Assert.Null(FirebasePlayerPrefs.LastRefusal);
        }
    }

    /// <summary>
    /// A null second value means the name is accepted. Space, '$', '#', ':' and letters beyond
    /// ASCII pass; '.', '[', ']' and '/' are quoted in the reason, and control characters, DEL
    /// included, are named as a group.
    /// </summary>
    [Theory]
    [InlineData("Ann", null)]
    [InlineData("John Doe", null)]
    [InlineData("a$b#c", null)]
    [InlineData("Zoë_1:", null)]
    [InlineData("a.b", "\".\"")]
    [InlineData("[x]", "\"[\", \"]\"")]
    [InlineData("a/b", "\"/\"")]
    [InlineData("tab\there", "control characters")]
    [InlineData("del\u007f", "control characters")]
    public void A_name_the_database_would_refuse_is_named_with_its_characters_before_anything_is_sent(string name, string? named)
    {
        var reason = RefusalAdvice.ForName(name);
        if (named == null) Assert.Null(reason);
        else Assert.Contains(named, reason);
    }
}
