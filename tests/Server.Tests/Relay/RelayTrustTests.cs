using System.Net;
using EndlessDrive.Game.Race;
using EndlessDrive.Server.Relay;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>
/// The relay against clients that try what the game never would, over real SignalR connections:
/// names that would read differently on screen, rooms entered after their race began, a process
/// filled with buffered messages or rooms, keyless and flooding connections.
/// </summary>
public class RelayTrustTests
{
    private static byte[] Args(params object[] values) => RpcArgs.Encode(values);

    public static TheoryData<string, string> HiddenCharacters => new()
    {
        { "\u202EnnA", "invisible formatting characters (U+202E" },      // right-to-left override
        { "An\u2066n", "invisible formatting characters (U+2066" },      // directional isolate
        { "A\u200Bnn", "invisible formatting characters (U+200B" },      // zero-width space
        { "A\u200Dnn", "invisible formatting characters (U+200D" },      // zero-width joiner
        { "\uFEFFAnn", "invisible formatting characters (U+FEFF" },      // byte order mark
        { "An\uD800n", "a broken character (a lone surrogate)" },
        { "Ann\uDC00", "a broken character (a lone surrogate)" },
        { "Ann\uFFFD", "a broken character (a lone surrogate)" },     // what a lone surrogate becomes in UTF-8
        { "Ann\u2028x", "line or paragraph separators (U+2028" },
        { "Ann\u2029x", "line or paragraph separators (U+2029" },
        { "Ann\u0085x", "control characters" },
        { "Ann\u001Bx", "control characters" },
    };

    [Theory]
    [MemberData(nameof(HiddenCharacters))]
    public async Task A_nickname_that_would_not_read_as_it_shows_is_refused_with_the_reason(string name, string reason)
    {
        await using var relay = await RelayFixture.StartAsync();
        using var c = await relay.ConnectAsync();
        c.Transport.JoinRandomOrCreate(name, 2);
        Assert.Contains(reason, (await c.NextAsync(RelayEventKind.Refused)).Text);
        c.Transport.JoinRandomOrCreate("Ann \U0001F697 Åsa", 2);
        var joined = await c.NextAsync(RelayEventKind.Joined);
        Assert.Equal("Ann \U0001F697 Åsa", joined.Members.Single().NickName);
    }

    [Fact]
    public async Task A_room_closed_for_its_race_is_never_found_again_even_when_a_place_frees()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, joinedA) = await relay.JoinAsync("Ann");
        var (b, _) = await relay.JoinAsync("Bob");
        using (a)
        {
            a.Transport.CloseRoom();
            b.Transport.CloseRoom();
            // Ann's requests are handled in order: her object's creation answered, the room is closed.
            a.Transport.Instantiate("NetworkPlayer", Args(0f));
            await a.NextAsync(RelayEventKind.Created);
            b.Dispose();
            await a.NextAsync(RelayEventKind.PlayerLeft);

            var (c, joinedC) = await relay.JoinAsync("Carol");
            using (c)
            {
                Assert.NotEqual(joinedA.Text, joinedC.Text);
                Assert.Single(joinedC.Members);
                Assert.Equal(["Bob"], (await a.AllAsync(RelayEventKind.PlayerEntered)).Select(e => e.Text));
                Assert.Equal(2, relay.Rooms.RoomCount);
            }
        }
    }

    [Fact]
    public async Task Buffered_bytes_over_the_process_ceiling_are_refused_with_the_reason_and_free_again_once_their_player_leaves()
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Relay:MaxBufferedBytes"] = "40000", ["Relay:Burst"] = "1000", ["Relay:RequestsPerSecond"] = "1000",
        });
        var (a, _) = await relay.JoinAsync("Ann");
        var (b, _) = await relay.JoinAsync("Bob");
        using (b)
        {
            a.Transport.Instantiate("NetworkPlayer", Args(0f));
            var view = (await a.NextAsync(RelayEventKind.Created)).ViewId;
            for (var i = 0; i < 20; i++) a.Transport.Call(view, "Big", new byte[4000]);
            Assert.Contains("the relay is full: it keeps at most 40000 bytes of buffered messages", (await a.NextAsync(RelayEventKind.Refused)).Text);
            var kept = (await b.AllAsync(RelayEventKind.Call)).Count;
            Assert.InRange(kept, 5, 9);
            Assert.InRange(relay.Budget.Used, 1, 40000);

            a.Dispose();
            await b.NextAsync(RelayEventKind.PlayerLeft);
            Assert.Equal(0, relay.Budget.Used);
            b.Transport.Instantiate("NetworkPlayer", Args(0f));
            var mine = (await b.NextAsync(RelayEventKind.Created)).ViewId;
            for (var i = 0; i < 5; i++) b.Transport.Call(mine, "Big", new byte[4000]);
            Assert.Equal(5, (await b.AllAsync(RelayEventKind.Call)).Count(e => e.ViewId == mine));
            Assert.DoesNotContain(b.Seen, e => e.Kind == RelayEventKind.Refused);
        }
    }

    [Fact]
    public async Task Rooms_over_the_process_ceiling_are_refused_with_the_reason_and_one_frees_when_its_room_empties()
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?> { ["Relay:MaxRooms"] = "3" });
        var alone = new List<RelayClient>();
        for (var i = 0; i < 3; i++)
        {
            var c = await relay.ConnectAsync();
            c.Transport.JoinRandomOrCreate("Solo " + i, 1);
            await c.NextAsync(RelayEventKind.Joined);
            alone.Add(c);
        }
        using var late = await relay.ConnectAsync();
        late.Transport.JoinRandomOrCreate("Late", 1);
        Assert.Contains("the relay is full: it holds at most 3 rooms", (await late.NextAsync(RelayEventKind.Refused)).Text);
        alone[0].Dispose();
        await Eventually(() => relay.Rooms.RoomCount == 2);
        late.Transport.JoinRandomOrCreate("Late", 1);
        await late.NextAsync(RelayEventKind.Joined);
        foreach (var c in alone.Skip(1)) c.Dispose();
    }

    [Fact]
    public async Task A_player_keeps_no_more_buffered_messages_than_its_share_and_a_newcomer_gets_exactly_those()
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Relay:MaxBufferedPerPlayer"] = "5", ["Relay:Burst"] = "1000", ["Relay:RequestsPerSecond"] = "1000",
        });
        var (a, _) = await relay.JoinAsync("Ann");
        using (a)
        {
            a.Transport.Instantiate("NetworkPlayer", Args(0f));
            var view = (await a.NextAsync(RelayEventKind.Created)).ViewId;
            for (var i = 0; i < 7; i++) a.Transport.Call(view, "Step", Args(i));
            var refused = await a.AllAsync(RelayEventKind.Refused);
            Assert.Equal(3, refused.Count);
            Assert.All(refused, r => Assert.Contains("player 1 already keeps 5 buffered messages", r.Text));

            var (b, _) = await relay.JoinAsync("Bob");
            using (b)
            {
                var replayed = (await b.AllAsync(RelayEventKind.Call)).Select(e => RpcArgs.TryDecode(e.Data, out var v) ? (int)v[0] : -1);
                Assert.Equal([0, 1, 2, 3], replayed);
                Assert.Single(await b.AllAsync(RelayEventKind.Created, 0));
            }
        }
    }

    private static async Task Eventually(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until) await Task.Delay(20);
        Assert.True(condition(), "the relay did not settle in time");
    }
}

/// <summary>Refusals cost the relay little and always carry their reason to the client.</summary>
public class RelayRefusalCostTests
{
    private const string Key = "a-relay-key-of-real-length";

    private static byte[] Args(params object[] values) => RpcArgs.Encode(values);

    [Theory]
    [InlineData("GET", "/race", true)]              // the WebSocket upgrade
    [InlineData("POST", "/race/negotiate", false)]  // negotiation
    public async Task A_keyless_request_is_answered_401_with_the_reason_before_any_upgrade(string method, string path, bool upgrade)
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?> { ["Relay:Secret"] = Key });
        var logs = CapturedLogs.On(relay);
        using var http = new HttpClient();
        for (var i = 0; i < 50; i++)
        {
            var request = new HttpRequestMessage(new HttpMethod(method), new Uri(relay.Hub, path));
            if (upgrade)
            {
                request.Headers.Connection.Add("Upgrade");
                request.Headers.Upgrade.Add(new System.Net.Http.Headers.ProductHeaderValue("websocket"));
                request.Headers.Add("Sec-WebSocket-Version", "13");
                request.Headers.Add("Sec-WebSocket-Key", Convert.ToBase64String(new byte[16]));
            }
            if (i % 2 == 1) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "wrong-key-of-some-length");
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
            Assert.Equal(RelayKey.Refusal, answer.Headers.GetValues(RelayKey.RefusalHeader).Single());
        }
        Assert.True(logs.Lines.Count <= 1, "one line for many refusals, not: " + string.Join(" | ", logs.Lines));
    }

    [Fact]
    public async Task A_refused_key_reaches_the_player_with_its_reason_every_time()
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?> { ["Relay:Secret"] = Key });
        for (var i = 0; i < 200; i++)
        {
            using var c = new RelayClient(new SignalRRelayTransport(relay.Hub, TimeSpan.FromSeconds(10), i % 2 == 0 ? "" : Key + "x"));
            c.Transport.Connect();
            var gone = await c.NextAsync(RelayEventKind.Disconnected, 10);
            Assert.True(gone.Text.Contains("key is missing or wrong", StringComparison.Ordinal), $"run {i}: {gone.Text}");
            Assert.DoesNotContain(c.Seen, e => e.Kind == RelayEventKind.Connected);
        }
    }

    [Fact]
    public async Task A_flooder_is_cut_off_once_with_one_line_and_its_reason_arrives_before_the_close()
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?> { ["Relay:Burst"] = "20", ["Relay:RequestsPerSecond"] = "10" });
        var logs = CapturedLogs.On(relay);
        for (var run = 0; run < 20; run++)
        {
            var (a, _) = await relay.JoinAsync("Flood " + run);
            a.Transport.Instantiate("NetworkPlayer", Args(0f));
            var view = (await a.NextAsync(RelayEventKind.Created)).ViewId;
            for (var i = 0; i < 600; i++) a.Transport.Call(view, "Spam", Args(i));
            var gone = await a.NextAsync(RelayEventKind.Disconnected);
            Assert.True(gone.Text.Contains("over the rate limit of 10 requests a second", StringComparison.Ordinal), $"run {run}: {gone.Text}");
            // Behind the cut nothing more is answered: no refusals for the queued messages.
            Assert.Empty(await a.AllAsync(RelayEventKind.Refused, 0.05));
        }
        await Eventually(() => relay.Rooms.RoomCount == 0);
        Assert.Equal(20, logs.Count("over the rate limit"));
        Assert.Equal(20, logs.Lines.Count);
    }

    [Fact]
    public async Task A_flooder_that_ignores_its_cut_off_is_disconnected_after_the_grace()
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?> { ["Relay:Burst"] = "5", ["Relay:RequestsPerSecond"] = "1", ["Relay:CutOffSeconds"] = "0.5" });
        await using var h = new HostileClient(relay.Hub);
        await h.StartAsync();
        for (var i = 0; i < 50 && !h.Closed; i++) await h.SendAsync("Leave");
        await Eventually(() => h.Closed);
        Assert.Contains("over the rate limit", h.ClosingReason);
    }

    private static async Task Eventually(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until) await Task.Delay(20);
        Assert.True(condition(), "the relay did not settle in time");
    }
}
