/*
 * Checks what a login does to the client's account when it fails, succeeds or overlaps a write.
 * MemoryCloud plays the server: each request goes to Override first, and to the records in memory
 * if that returns null. BobFails builds an override that spoils only bob's requests, so ann's
 * account and the leaderboard keep working beside it. CloudWorld runs the client over this
 * transport on a stepped clock, and the tests compare the client's login state with the records
 * and the recorded writes.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>
/// A database in memory: "Users" nodes answer their record, writes are kept; one account can be made
/// to fail in a chosen way. Every request is recorded.
/// </summary>
internal sealed class MemoryCloud
{
    /// <summary>
    /// Keys are paths as Node returns them, such as "Users/ann:pw1"; values are the bare text
    /// without its JSON wrapping.
    /// </summary>
    public readonly ConcurrentDictionary<string, string> Records = new();
    public readonly RecordingTransport Transport = new();

    /// <summary>Answers for requests whose address holds this text, in place of the memory.</summary>
    public Func<RestRequest, RestAnswer?>? Override { get; set; }

    public MemoryCloud()
    {
        // Override is looked up on each request, so a test can set or change it after the world is
        // built. The task is already complete, so the transport never counts these requests as
        // open.
        Transport.Answer = r => Task.FromResult(Override?.Invoke(r) ?? Serve(r));
    }

    private RestAnswer Serve(RestRequest r)
    {
        var node = Node(r.Url);
        // An unknown node is a successful read of null, not a failure; the client takes that as a
        // new account and registers it.
        if (r.Method == "GET")
            return RestAnswer.Success(Records.TryGetValue(node, out var rec) ? new JsonObject { ["data"] = rec } : null);
        var body = JsonNode.Parse(r.Body!);
        // Account records arrive wrapped as {"data": "..."} and leaderboard names as plain JSON
        // strings, so both forms are reduced to their text.
        Records[node] = body is JsonObject o ? o["data"]!.GetValue<string>() : body!.GetValue<string>();
        return RestAnswer.Success(body);
    }

    /// <summary>"Users/ann:pw" from the request's address.</summary>
    public static string Node(string url)
    {
        // AbsolutePath drops the query with the secret, and unescaping restores characters such as
        // the colon. A path of "/Users/ann%3Apw1/.json" becomes "Users/ann:pw1".
        var path = Uri.UnescapeDataString(new Uri(url).AbsolutePath).Trim('/');
        return path.EndsWith("/.json", StringComparison.Ordinal) ? path[..^"/.json".Length] : path;
    }

    public IEnumerable<string> WrittenNodes => Transport.Queued.Where(r => r.Method == "POST").Select(r => Node(r.Url));

    /// <summary>Writes to nodes of this account other than the registration's creating write of the empty record.</summary>
    public IEnumerable<RestRequest> RecordWrites(string account) => Transport.Queued.Where(r =>
        r.Method == "POST" && Node(r.Url) == "Users/" + account && r.Body != JsonText.DataBody("NULL"));
}

/// <summary>A login that fails leaves the account as it was, and nothing is ever written to the account that failed.</summary>
public sealed class FailedLoginTests
{
    /// <summary>
    /// BobFails switches on these same texts. "refused key" has no arm of its own and takes the
    /// default one, as a misspelt case would.
    /// </summary>
    public static TheoryData<string> Failures() => ["read fails", "registration fails", "record refused", "refused key"];

    /// <summary>Makes every request for bob:pw2 end the given way.</summary>
    private static Func<RestRequest, RestAnswer?> BobFails(string how) => r =>
    {
        if (!MemoryCloud.Node(r.Url).StartsWith("Users/bob:", StringComparison.Ordinal)) return null;
        // "registration fails" needs a successful empty read, or the client would never try to
        // register. "record refused" lets writes through to the memory, so a wrong write to bob
        // would be kept and seen by the test.
        return how switch
        {
            "read fails" => RestAnswer.Failure("connection refused", 0),
            "registration fails" => r.Method == "GET" ? RestAnswer.Success(null) : RestAnswer.Failure("unavailable", 503),
            "record refused" => r.Method == "GET" ? RestAnswer.Success(new JsonObject { ["data"] = "corrupt" }) : null,
            _ => RestAnswer.Failure("Invalid key", 400),
        };
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void After_a_failed_login_as_another_name_the_previous_account_stays_logged_in_and_receives_the_writes(string how)
    {
        var cloud = new MemoryCloud();
        cloud.Records["Users/ann:pw1"] = "NULL/[coins]40";
        var w = new CloudWorld(cloud.Transport, "db.test", "k");
        Assert.Equal("Login Success", w.Login("ann", "pw1"));
        cloud.Override = BobFails(how);

        var result = w.Login("bob", "pw2");

        // Only an empty read leads on to registration, so the other three cases end with a login
        // result.
        Assert.StartsWith(how == "registration fails" ? "Register " : "Login ", result);
        Assert.DoesNotContain("Success", result);
        Assert.True(FirebasePlayerPrefs.isLoggedIn);
        Assert.Equal(("ann", "pw1"), (w.Store.currentUsername, w.Store.currentPassword));
        Assert.Equal("NULL/[coins]40", FirebasePlayerPrefs.Data);

        // Both writes come after bob's failure and must still use ann: her record changes, and her
        // name is stored on the board under 3-5.
        Assert.Equal("Success", w.Await(cb => FirebasePlayerPrefs.SetString("coins", "41", cb)));
        Assert.Equal("Success", w.Await(cb => FirebasePlayerPrefs.SetLeaderboardRecord("3.5", cb)));
        Assert.Equal("NULL/[coins]41", cloud.Records["Users/ann:pw1"]);
        Assert.Equal("ann", cloud.Records["Leaderboard/3-5"]);
        Assert.Empty(cloud.RecordWrites("bob:pw2"));
        // This compares whole values, so it fails if any board entry holds the name bob.
        Assert.DoesNotContain("bob", cloud.Records.Values);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_first_login_stays_logged_out_and_values_stay_on_this_machine(string how)
    {
        var cloud = new MemoryCloud { Override = BobFails(how) };
        var w = new CloudWorld(cloud.Transport, "db.test", "k");

        Assert.DoesNotContain("Success", w.Login("bob", "pw2"));

        Assert.False(FirebasePlayerPrefs.isLoggedIn);
        Assert.Equal("", w.Store.currentUsername);
        // While logged out, SetString still reports success because the value is kept in Prefs. A
        // leaderboard record needs an account, so it is turned down.
        Assert.Equal("Success", w.Await(cb => FirebasePlayerPrefs.SetString("coins", "7", cb)));
        Assert.Equal("Not Logged In", w.Await(cb => FirebasePlayerPrefs.SetLeaderboardRecord("3.5", cb)));
        Assert.Equal("7", Prefs.GetString("coins"));
        // Attempts are recorded even when the answer is a failure, so a refused registration shows
        // up here. RecordWrites then leaves out that creating write, and nothing else may remain.
        Assert.All(cloud.WrittenNodes, n => Assert.Equal("Users/bob:pw2", n));
        Assert.Empty(cloud.RecordWrites("bob:pw2"));
    }

    [Fact]
    public void A_successful_login_as_another_name_switches_the_account_and_its_record()
    {
        var cloud = new MemoryCloud();
        cloud.Records["Users/ann:pw1"] = "NULL/[coins]40";
        cloud.Records["Users/bob:pw2"] = "NULL/[coins]9";
        var w = new CloudWorld(cloud.Transport, "db.test", "k");
        w.Login("ann", "pw1");

        Assert.Equal("Login Success", w.Login("bob", "pw2"));
        Assert.Equal("NULL/[coins]9", FirebasePlayerPrefs.Data);
        Assert.Equal("Success", w.Await(cb => FirebasePlayerPrefs.SetString("coins", "10", cb)));
        Assert.Equal("NULL/[coins]10", cloud.Records["Users/bob:pw2"]);
        // Ann's 40 must survive the change to bob, whose own record went from 9 to 10.
        Assert.Equal("NULL/[coins]40", cloud.Records["Users/ann:pw1"]);

        // There is no record for cy, so the same call registers the account and starts it with the
        // empty record "NULL" instead of bob's values.
        Assert.Equal("Register Success", w.Login("cy", "pw3"));
        Assert.Equal("NULL", FirebasePlayerPrefs.Data);
        Assert.Equal("cy", w.Store.currentUsername);
    }

    [Fact]
    public void A_write_started_while_another_login_is_under_way_goes_to_the_account_logged_in_at_that_moment()
    {
        var cloud = new MemoryCloud();
        cloud.Records["Users/ann:pw1"] = "NULL/[coins]40";
        var w = new CloudWorld(cloud.Transport, "db.test", "k");
        w.Login("ann", "pw1");
        cloud.Override = BobFails("read fails");

        string? login = null, write = null;
        FirebasePlayerPrefs.LoginOrRegisterAs("bob", "pw2", r => login = r);
        // One frame gets bob's login under way before the write is issued; without it the two
        // would start together.
        w.Host.Step();
        FirebasePlayerPrefs.SetString("coins", "44", r => write = r);
        // Either callback may come first, so the wait needs both.
        w.StepUntil(() => login != null && write != null);

        Assert.Equal("NULL/[coins]44", cloud.Records["Users/ann:pw1"]);
        Assert.Empty(cloud.RecordWrites("bob:pw2"));
    }
}
