using EndlessDrive.Game.Race;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>
/// A room on Redis orders its messages without a lock: players on one or two relay processes send at
/// once, a player joins in the middle of the stream, and every member receives the same unbroken
/// sequence: nothing lost, nothing twice, nothing out of the room's order, each sender's calls in the
/// order sent.
/// </summary>
public class RedisRoomOrderTests
{
    private const int Calls = 150;
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(15);

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task Concurrent_senders_and_a_late_joiner_see_one_unbroken_order(int relayProcesses)
    {
        ScaleOutFixture.RequireRedis();
        await using var f = new ScaleOutFixture();
        await f.StartRedisAsync();
        var hubs = new List<Uri>();
        for (var i = 0; i < relayProcesses; i++)
            hubs.Add((await f.StartRelayAsync("--Relay:Burst", "2000", "--Relay:RequestsPerSecond", "2000", "--Relay:MaxBufferedPerPlayer", "1000")).Hub);

        // Three senders in one room of four, taking turns between the relay processes.
        var senders = new List<RelayClient>();
        var rooms = new HashSet<string>();
        try
        {
            for (var i = 0; i < 3; i++)
            {
                var (c, joined) = await JoinAsync(hubs[i % hubs.Count], "P" + i);
                senders.Add(c);
                rooms.Add(joined.Text);
            }
            Assert.Single(rooms);
            foreach (var s in senders) s.Transport.Instantiate("NetworkPlayer", [1]);
            await UntilAsync(senders, c => Ordered(c).Count >= 3);
            var views = senders.Select((s, i) => Ordered(s).Single(e => e.Kind == RelayEventKind.Created && e.Actor == i + 1).ViewId).ToArray();

            for (var k = 0; k < Calls; k++)
                for (var i = 0; i < senders.Count; i++)
                    senders[i].Transport.Call(views[i], "Step", RpcArgs.Encode(k));

            // The fourth joins on the last relay process while the stream is under way.
            await UntilAsync(senders, c => Ordered(c).Count >= 3 + Calls);
            var (late, lateJoined) = await JoinAsync(hubs[^1], "Late");
            var all = senders.Append(late).ToList();
            try
            {
                Assert.Equal((rooms.Single(), 4), (lateJoined.Text, lateJoined.Actor));
                var total = 3 + 3 * Calls;
                await UntilAsync(all, c => Ordered(c).Count >= total);

                var expected = Ordered(senders[0]).Select(Key).ToList();
                Assert.Equal(Enumerable.Range(1, total).Select(n => (long)n), expected.Select(e => e.Seq));
                foreach (var c in all)
                {
                    // The same messages in the same order, the buffered replay running straight into the live stream.
                    await c.AllAsync(RelayEventKind.Call, 0.3);
                    Assert.Equal(expected, Ordered(c).Select(Key).ToList());
                }
                for (var actor = 1; actor <= 3; actor++)
                    Assert.Equal(Enumerable.Range(0, Calls), expected.Where(e => e.Actor == actor && e.Step >= 0).Select(e => e.Step));
                Assert.True(lateJoined.Seq < total, "the late joiner came after the stream had ended");
            }
            finally
            {
                late.Dispose();
            }
        }
        finally
        {
            foreach (var s in senders) s.Dispose();
        }
    }

    private static (long Seq, int Actor, RelayEventKind Kind, int Step) Key(RelayEvent e) =>
        (e.Seq, e.Actor, e.Kind, e.Kind == RelayEventKind.Call && RpcArgs.TryDecode(e.Data, out var v) ? (int)v[0] : -1);

    /// <summary>The creations and calls a client has received, in arrival order.</summary>
    private static List<RelayEvent> Ordered(RelayClient c) =>
        c.Seen.Where(e => e.Kind is RelayEventKind.Created or RelayEventKind.Call).ToList();

    private static async Task<(RelayClient, RelayEvent)> JoinAsync(Uri hub, string name)
    {
        var c = new RelayClient(new SignalRRelayTransport(hub, TimeSpan.FromSeconds(10)));
        c.Transport.Connect();
        await c.NextAsync(RelayEventKind.Connected, 15);
        c.Transport.JoinRandomOrCreate(name, 4);
        return (c, await c.NextAsync(RelayEventKind.Joined, 15));
    }

    /// <summary>Waits until every client satisfies the condition; fails only when none gets further for <see cref="Stall"/>.</summary>
    private static async Task UntilAsync(IReadOnlyList<RelayClient> clients, Func<RelayClient, bool> done)
    {
        var seen = -1;
        var since = DateTime.UtcNow;
        while (true)
        {
            foreach (var c in clients) await c.AllAsync(RelayEventKind.Call, 0);
            if (clients.All(done)) return;
            var now = clients.Sum(c => c.Seen.Count);
            if (now != seen) (seen, since) = (now, DateTime.UtcNow);
            else if (DateTime.UtcNow - since > Stall)
                Assert.Fail($"no progress for {Stall.TotalSeconds:F0} s; received: {string.Join(", ", clients.Select(c => Ordered(c).Count))}");
            await Task.Delay(10);
        }
    }
}
