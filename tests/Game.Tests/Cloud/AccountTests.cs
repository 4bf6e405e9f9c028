/*
 * Runs the game's account code against a local cloud store that each test starts and disposes, so
 * a record left by one test cannot reach another. CloudWorld connects FirebasePlayerPrefs to that
 * store, and its Login result tells which branch ran: login, registration or failure. Tests then
 * compare two sides, the static state of FirebasePlayerPrefs and the JSON the store holds under
 * name and password. Two tests put a RecordingTransport in between, to see the requests or to
 * answer them with a failure.
 */
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>Logging in and registering against the local cloud store over real HTTP.</summary>
public sealed class AccountTests : IAsyncLifetime
{
    private LocalCloud cloud = null!;

    public async Task InitializeAsync() => cloud = await LocalCloud.Start();
    public async Task DisposeAsync() => await cloud.DisposeAsync();

    [Fact]
    public void A_new_name_registers_with_the_empty_record_and_logs_in()
    {
        // The recorder wraps a real HTTP transport, so requests still reach the store while their
        // order and bodies are kept for the assertions below.
        var recorder = new RecordingTransport(new HttpRestTransport(new HttpClient()));
        var w = CloudWorld.Over(cloud, recorder);

        Assert.Equal("Register Success", w.Login("ann", "pass42"));

        Assert.True(FirebasePlayerPrefs.isLoggedIn);
        Assert.Equal("NULL", FirebasePlayerPrefs.Data);
        // The store answers with compact JSON, so the text differs in spacing from the body that
        // was sent, checked further down.
        Assert.Equal("{\"data\":\"NULL\"}", cloud.Get("/Users/ann:pass42/.json"));
        // The login read, the registration's second look, then the creating write.
        var sent = recorder.Queued;
        Assert.Equal(["GET", "GET", "POST"], sent.Select(r => r.Method));
        Assert.Equal("{ \"data\": \"NULL\"}", sent[2].Body);
        Assert.False(w.Fetching.activeSelf, "the fetching panel stays up after the chain ended");
    }

    [Fact]
    public void An_existing_name_logs_in_and_loads_its_record_and_another_password_is_another_account()
    {
        cloud.Put("/Users/bob:pass1/.json", "{\"data\": \"NULL/[coins]120\"}");
        var w = CloudWorld.Over(cloud);

        Assert.Equal("Login Success", w.Login("bob", "pass1"));
        Assert.Equal("NULL/[coins]120", FirebasePlayerPrefs.Data);

        // The password is part of the node key, so bob:pass2 is a missing node and gets registered
        // instead of being refused as a wrong password.
        Assert.Equal("Register Success", w.Login("bob", "pass2"));
        Assert.Equal("NULL", FirebasePlayerPrefs.Data);
        Assert.Equal("{\"data\":\"NULL/[coins]120\"}", cloud.Get("/Users/bob:pass1/.json"));
    }

    /// <summary>
    /// Cleaning happens before the key is built: "!!! " becomes empty and leaves just ":pw", "John
    /// Doe" loses its space, and "a/b" keeps its slash, which nests the node one level deeper.
    /// </summary>
    [Theory]
    [InlineData("!!! ", "/Users/:pw/.json")]
    [InlineData("a/b", "/Users/a/b:pw/.json")]
    [InlineData("John Doe", "/Users/JohnDoe:pw/.json")]
    public void The_cleaned_name_is_the_node_key_and_the_account_works(string typed, string node)
    {
        var w = CloudWorld.Over(cloud);
        Assert.Equal("Register Success", w.Login(typed, "pw"));
        Assert.Equal("{\"data\":\"NULL\"}", cloud.Get(node));
        FirebasePlayerPrefs.Logout(_ => { });
        Assert.Equal("Login Success", w.Login(typed, "pw"));
    }

    [Fact]
    public void A_registration_without_a_callback_creates_the_account_but_leaves_the_player_logged_out()
    {
        var w = CloudWorld.Over(cloud);
        FirebasePlayerPrefs.LoginOrRegisterAs("cy", "pw", null);
        // With no callback to wait for, the loaded record is the sign that registration finished.
        // The five further frames give a late login time to show before it is ruled out.
        w.StepUntil(() => FirebasePlayerPrefs.Data == "NULL");
        w.Host.Step(5);
        Assert.False(FirebasePlayerPrefs.isLoggedIn);

        Assert.Equal("Login Success", w.Login("cy", "pw"));
        Assert.True(FirebasePlayerPrefs.isLoggedIn);
    }

    [Fact]
    public void A_record_with_quotes_backslashes_and_other_scripts_round_trips_through_the_database()
    {
        const string record = "NULL/[say]he said \"hi\" \\o/ é€😀\t";
        var w = CloudWorld.Over(cloud);
        w.Login("dee", "pw");
        Assert.Equal("Success", w.Await(cb => w.Store.SetData(record, cb)));
        Assert.Equal(record, FirebasePlayerPrefs.Data);

        // The static state is reset and a new world built, so the record compared below has to
        // come back through the database.
        FirebasePlayerPrefs.ResetAll();
        var again = CloudWorld.Over(cloud);
        Assert.Equal("Login Success", again.Login("dee", "pw"));
        Assert.Equal(record, FirebasePlayerPrefs.Data);
    }

    [Fact]
    public void After_logout_the_values_come_from_the_local_preferences_though_the_record_stays()
    {
        cloud.Put("/Users/eve:pw/.json", "{\"data\": \"NULL/[coins]9\"}");
        var w = CloudWorld.Over(cloud);
        w.Login("eve", "pw");
        // The two sources hold different values for one key, 3 locally and 9 in the record, so
        // each read shows which one answered.
        Prefs.SetString("coins", "3");
        Assert.Equal("9", FirebasePlayerPrefs.GetString("coins", "0"));

        Assert.Equal("Success", w.Await(FirebasePlayerPrefs.Logout));
        Assert.Equal("3", FirebasePlayerPrefs.GetString("coins", "0"));
        Assert.Equal("NULL/[coins]9", FirebasePlayerPrefs.Data);
    }

    [Fact]
    public void Neither_the_password_nor_the_secret_reaches_the_log_even_when_requests_fail()
    {
        var w = CloudWorld.Over(cloud, debug: true);
        w.Login("fay", "hunter2-secret-pass");
        // A transport whose message quotes the whole address.
        var quoting = new RecordingTransport { Answer = r => Task.FromResult(RestAnswer.Failure("cannot reach " + r.Url, 0)) };
        var failing = new CloudWorld(quoting, cloud.Address);
        Assert.Equal("Login Failed", failing.Login("fay", "hunter2-secret-pass"));

        var log = string.Join('\n', w.LogText.Concat(failing.LogText));
        // Finding the failure line first proves that the request was logged, with the path cut
        // after the colon. Without it, the two absence checks could pass on an empty log.
        Assert.Contains("GetFailHandler: </Users/fay:>", log);
        Assert.DoesNotContain("hunter2", log);
        Assert.DoesNotContain(LocalCloud.Secret, log);
    }

    /// <summary>
    /// The fourth row holds seventeen of the removed characters; space, hyphen and exclamation mark
    /// in the first row make twenty. Text of spaces alone comes back unchanged, while "!!!" becomes
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("A b-c!d.e/f", "Abcd.e/f")]
    [InlineData("   ", "   ")]
    [InlineData("!!!", "")]
    [InlineData("+@#$%^&*(){}?><~`x", "x")]
    [InlineData("_.:[]\"\\ü", "_.:[]\"\\ü")]
    public void Cleaning_removes_exactly_the_twenty_characters(string text, string cleaned) =>
        Assert.Equal(cleaned, FirebasePlayerPrefs.CleanString(text));
}
