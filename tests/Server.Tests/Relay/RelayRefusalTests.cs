/*
 * Provokes one kind of refusal per test against a relay started for that test, and checks the
 * reason the client is given. A Refused event leaves the connection usable, while a Disconnected
 * event ends it, and the tests tell the two apart. NextAsync consumes events in order, so
 * expectations must be written in the order the relay answers. The key tests cover both ends of
 * the secret: what a connecting client must present, and whether a host offers the relay at all.
 */
using EndlessDrive.Game.Race;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>What the relay will not pass on, and that it says why.</summary>
public class RelayRefusalTests
{
    private static byte[] Args(params object[] values) => RpcArgs.Encode(values);

    [Fact]
    public async Task A_call_for_another_players_object_is_refused_and_never_reaches_the_room()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, _) = await relay.JoinAsync("Ann");
        var (b, _) = await relay.JoinAsync("Bob");
        using (a) using (b)
        {
            a.Transport.Instantiate("NetworkPlayer", Args(0f));
            var annsView = await b.NextAsync(RelayEventKind.Created);
            // One id exists but is Ann's, the other does not exist, and each has its own reason.
            // Ann joined first, so she is player 1 in the expected text.
            b.Transport.Call(annsView.ViewId, "RPCSetColorForButton", Args(0, true, "Ann"));
            b.Transport.Call(99_999, "RPCSetColorForButton", Args(0, true, "Ann"));

            Assert.Contains("belongs to player 1", (await b.NextAsync(RelayEventKind.Refused)).Text);
            Assert.Contains("no object 99999", (await b.NextAsync(RelayEventKind.Refused)).Text);
            // This wait of 0.3 s for stragglers covers Bob's inbox too, so his check needs none.
            Assert.Empty(await a.AllAsync(RelayEventKind.Call));
            Assert.Empty(await b.AllAsync(RelayEventKind.Call, 0));
        }
    }

    /// <summary>
    /// Each row holds the action, the payload size and a fragment of the expected reason. The
    /// action must match a string in the test's switch exactly: an unknown one falls to the default
    /// branch and is sent as a call outside a room. The size matters only in that branch.
    /// </summary>
    public static TheoryData<string, int, string> BadRequests => new()
    {
        { "join with an empty name", 0, "a nickname is needed" },
        { "join with a long name", 0, "at most 32 characters" },
        { "join with a control character", 0, "control characters" },
        { "join a room of 100", 0, "a room holds 1 to 8 players" },
        { "oversized call", 5000, "at most 4096 bytes, not 5000" },
        { "call outside a room", 10, "not in a room" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task Bad_requests_are_refused_with_a_reason_and_the_connection_stays(string what, int bytes, string reason)
    {
        await using var relay = await RelayFixture.StartAsync();
        using var c = await relay.ConnectAsync();
        switch (what)
        {
            case "join with an empty name": c.Transport.JoinRandomOrCreate("   ", 2); break;
            // One character over the limit of 32.
            case "join with a long name": c.Transport.JoinRandomOrCreate(new string('x', 33), 2); break;
            case "join with a control character": c.Transport.JoinRandomOrCreate("a\u0007b", 2); break;
            case "join a room of 100": c.Transport.JoinRandomOrCreate("Ann", 100); break;
            default:
                // Joining first rules out the "not in a room" refusal. No object is created, so
                // the expected reason also shows that the size is judged before the id is looked
                // up.
                if (what == "oversized call")
                {
                    c.Transport.JoinRandomOrCreate("Ann", 2);
                    await c.NextAsync(RelayEventKind.Joined);
                }
                c.Transport.Call(1001, "RPC", new byte[bytes]);
                break;
        }
        Assert.Contains(reason, (await c.NextAsync(RelayEventKind.Refused)).Text);
        // A second request proves that the connection still works. After the oversized call the
        // client already has a seat, so there the proof is a refusal, not a Joined event.
        c.Transport.JoinRandomOrCreate("Fine", 2);
        if (what != "oversized call") await c.NextAsync(RelayEventKind.Joined);
        else Assert.Contains("already in a room", (await c.NextAsync(RelayEventKind.Refused)).Text);
        Assert.DoesNotContain(c.Seen, e => e.Kind == RelayEventKind.Disconnected);
    }

    [Fact]
    public async Task A_message_over_the_transport_limit_ends_the_connection_with_a_reason()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (c, _) = await relay.JoinAsync("Ann");
        // 65,536 bytes end the connection, unlike the 5,000 of the oversized call above, which are
        // refused while the connection stays.
        c.Transport.Call(1001, "RPC", new byte[64 * 1024]);
        var gone = await c.NextAsync(RelayEventKind.Disconnected);
        Assert.False(string.IsNullOrWhiteSpace(gone.Text));
    }

    [Fact]
    public async Task A_flood_over_the_rate_limit_is_disconnected_with_the_reason_while_its_room_mate_stays()
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?> { ["Relay:Burst"] = "20", ["Relay:RequestsPerSecond"] = "10" });
        var (a, _) = await relay.JoinAsync("Ann");
        var (b, _) = await relay.JoinAsync("Bob");
        using (a) using (b)
        {
            a.Transport.Instantiate("NetworkPlayer", Args(0f));
            var view = await a.NextAsync(RelayEventKind.Created);
            var sending = System.Diagnostics.Stopwatch.StartNew();
            for (var i = 0; i < 200; i++) a.Transport.Call(view.ViewId, "Spam", Args(i));
            var gone = await a.NextAsync(RelayEventKind.Disconnected);
            // The burst, and what the rate adds back while a busy machine is slow to send the flood.
            var allowed = 20 + (int)Math.Ceiling(10 * sending.Elapsed.TotalSeconds);
            Assert.Contains("over the rate limit of 10 requests a second", gone.Text);
            Assert.Equal(1, (await b.NextAsync(RelayEventKind.PlayerLeft)).Actor);
            var calls = await b.AllAsync(RelayEventKind.Call);
            // A disconnection seen after 0.25 s would allow 20 + 3 = 23 of the 200 calls. The
            // lower bound shows that calls within the limit did reach Bob.
            Assert.InRange(calls.Count, 1, allowed);
        }
    }

    [Fact]
    public async Task A_relay_that_is_not_there_ends_the_connection_attempt_with_the_cause()
    {
        // The test relies on nothing listening on this port.
        var nobody = new Uri("http://127.0.0.1:9/race");
        using var c = new RelayClient(new SignalRRelayTransport(nobody, TimeSpan.FromSeconds(3)));
        c.Transport.Connect();
        var gone = await c.NextAsync(RelayEventKind.Disconnected, 60);
        // Only the start is compared, because the cause that follows depends on the platform.
        Assert.StartsWith("cannot connect to http://127.0.0.1:9/race", gone.Text);
    }
}

/// <summary>A relay beyond this machine asks every client for its key.</summary>
public class RelayKeyTests
{
    private const string Key = "a-relay-key-of-real-length";

    /// <summary>
    /// The second key differs from the right one only in the case of its last letter, so the
    /// comparison must be case-sensitive. The fixture listens on loopback, which shows that a
    /// configured key is demanded there as well.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("a-relay-key-of-real-lengtH", false)]
    [InlineData(Key, true)]
    public async Task Only_a_client_with_the_key_may_play(string given, bool admitted)
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?> { ["Relay:Secret"] = Key });
        using var c = new RelayClient(new SignalRRelayTransport(relay.Hub, TimeSpan.FromSeconds(5), given));
        c.Transport.Connect();
        if (!admitted)
        {
            // The refusal arrives as a Disconnected event, since the client is turned away while
            // connecting.
            Assert.Contains("key is missing or wrong", (await c.NextAsync(RelayEventKind.Disconnected)).Text);
            return;
        }
        await c.NextAsync(RelayEventKind.Connected);
        c.Transport.JoinRandomOrCreate("Ann", 2);
        await c.NextAsync(RelayEventKind.Joined);
    }

    [Theory]
    [InlineData("http://0.0.0.0:0", "", false)]
    [InlineData("http://0.0.0.0:0", "short-key", false)]
    [InlineData("http://0.0.0.0:0", Key, true)]
    [InlineData("http://127.0.0.1:0", "", true)]
    public async Task Beyond_this_machine_the_relay_is_served_only_with_a_key(string urls, string secret, bool served)
    {
        await using var app = ServerHost.Build([], urls, new Dictionary<string, string?>
        {
            ["Cloud:Enabled"] = "false",
            ["Relay:Secret"] = secret,
            ["Logging:LogLevel:Default"] = "None",
        });
        // GetService returns null for an unregistered type, so the presence of the room store
        // tells whether the relay is served. Otherwise RelayOff is registered and its reason names
        // the setting to fill in.
        Assert.Equal(served, app.Services.GetService(typeof(Server.Relay.IRoomStore)) != null);
        if (!served) Assert.Contains("Relay:Secret", ((Server.Relay.RelayOff)app.Services.GetService(typeof(Server.Relay.RelayOff))!).Reason);
    }
}
