/*
 * Runs honest two-player races and hostile clients against one relay at the same time, then checks
 * what each side received and what the relay still holds. The heap is measured first, once a
 * warm-up pair has come and gone, and the honest players are seated before any hostile client
 * connects, so their rooms are already full. Attack and Race then run side by side, and the
 * recorded events are examined after both finish. Store counts are polled at the end, because a
 * departure is handled some time after its connection closes.
 */
using EndlessDrive.Game.Race;
using EndlessDrive.Server.Relay;
using Xunit.Abstractions;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>
/// Hostile clients beside honest rooms: thousands of malformed, oversized, out-of-order and forged
/// messages and floods, on a seeded generator. The relay stays up, the honest rooms see none of it
/// and lose nothing, every offender is refused or disconnected with a reason, and once everybody is
/// gone no room, seat or buffer is left.
/// </summary>
public class RelayFuzzTests(ITestOutputHelper output)
{
    private const int HonestRooms = 8;
    private const int Hostiles = 40;
    private const int MessagesEach = 90;
    private const int Steps = 40;

    [Fact]
    public async Task Hostile_clients_are_refused_or_dropped_while_honest_rooms_race_untouched()
    {
        await using var relay = await RelayFixture.StartAsync();
        var store = (MemoryRoomStore)relay.Rooms;
        var baseline = await WarmUpAndMeasure(relay);

        var honest = new List<(RelayClient Client, RelayEvent Joined)>();
        // Each join is awaited before the next, so the 16 clients pair up in order, two to a room,
        // and fill all 8 rooms.
        for (var i = 0; i < HonestRooms * 2; i++) honest.Add(await relay.JoinAsync("Honest " + i));
        var views = new Dictionary<RelayClient, int>();
        foreach (var (c, _) in honest)
        {
            c.Transport.Instantiate("NetworkPlayer", RpcArgs.Encode(0f));
            var actor = Joined(honest, c).Actor;
            RelayEvent created;
            // Both members of a room hear of both objects, so a client may see its opponent's
            // first. Those are skipped until its own arrives, because its calls must carry the id
            // of its own object.
            do created = await c.NextAsync(RelayEventKind.Created);
            while (created.Actor != actor);
            views[c] = created.ViewId;
        }

        var hostiles = new List<HostileClient>();
        for (var i = 0; i < Hostiles; i++)
        {
            var h = new HostileClient(relay.Hub);
            await h.StartAsync();
            hostiles.Add(h);
        }
        // Random is not thread-safe, so each client gets a generator of its own, with fixed seeds
        // from 1000 to 1039.
        var attack = Task.WhenAll(hostiles.Select((h, i) => Attack(h, i, new Random(1000 + i))));
        var race = Task.WhenAll(honest.Select(p => Race(p.Client, views[p.Client], Joined(honest, p.Client))));
        await Task.WhenAll(attack, race);

        // Every honest player got its opponent's whole race, once, in order, and nothing else happened to it.
        foreach (var (c, joined) in honest)
        {
            var opponentCalls = (await c.AllAsync(RelayEventKind.Call, 0.5)).Where(e => e.Actor != joined.Actor).ToList();
            // A step that cannot be decoded becomes -1, which is outside 0 to 39, so a damaged
            // call fails the comparison just as a lost, repeated or reordered one does.
            var steps = opponentCalls.Where(e => e.Text == "Step").Select(e => RpcArgs.TryDecode(e.Data, out var v) ? (int)v[0] : -1).ToList();
            Assert.Equal(Enumerable.Range(0, Steps), steps);
            // The opponent's Race makes one RPCInstantiate call and three RPCSetColorForButton
            // calls besides its steps.
            Assert.Equal(4, opponentCalls.Count(e => e.Text != "Step"));
            Assert.DoesNotContain(c.Seen, e => e.Kind is RelayEventKind.Refused or RelayEventKind.Disconnected or RelayEventKind.PlayerLeft);
            Assert.True(c.Seen.Count(e => e.Kind == RelayEventKind.PlayerEntered) <= 1);
        }

        var refused = hostiles.Sum(h => h.Refusals.Count);
        var dropped = hostiles.Count(h => h.Closed);
        output.WriteLine($"hostile messages sent: {hostiles.Sum(h => h.Sent)}, refusals: {refused}, hostile clients disconnected: {dropped} " +
            $"(rate limit: {hostiles.Count(h => h.ClosingReason?.Contains("rate limit") == true)}), honest calls delivered: {HonestRooms * 2 * (Steps + 4)}");
        // The 35 clients that do not flood attempt 90 drawn messages and 30 extra Instantiate
        // messages each, 4,200 together, so the bound allows for some being cut off early.
        Assert.True(hostiles.Sum(h => h.Sent) >= 3000);
        Assert.All(hostiles, h => Assert.True(h.Offended, "an offender went unanswered"));
        Assert.All(hostiles.Where((_, i) => i % 8 == 0), h => Assert.Contains("over the rate limit", h.ClosingReason));
        Assert.All(hostiles.SelectMany(h => h.Refusals), r => Assert.False(string.IsNullOrWhiteSpace(r)));

        foreach (var h in hostiles) await h.DisposeAsync();
        await Eventually(() => store.RoomCount == HonestRooms);

        // Still serving: a new pair meets and talks.
        var (x, _) = await relay.JoinAsync("After");
        var (y, _) = await relay.JoinAsync("After 2");
        x.Transport.Instantiate("NetworkPlayer", RpcArgs.Encode(0f));
        await y.NextAsync(RelayEventKind.Created);

        foreach (var (c, _) in honest) c.Dispose();
        x.Dispose();
        y.Dispose();
        await Eventually(() => store.RoomCount == 0 && store.SeatCount == 0);
        var after = Memory();
        output.WriteLine($"managed memory: {baseline / 1024} KB before, {after / 1024} KB after everyone left");
        Assert.True(after < baseline + 16 * 1024 * 1024, $"memory grew from {baseline} to {after} bytes");
    }

    private static RelayEvent Joined(List<(RelayClient Client, RelayEvent Joined)> all, RelayClient c) => all.First(p => p.Client == c).Joined;

    /// <summary>A race's traffic at a race's pace: the announcement, ready on, off and on, then a stream of steps.</summary>
    private static async Task Race(RelayClient c, int view, RelayEvent joined)
    {
        // Actor numbers start at 1, while the player index sent in these calls starts at 0.
        var me = joined.Actor - 1;
        c.Transport.Call(view, "RPCInstantiate", RpcArgs.Encode(0, me, "Honest", 2.5f));
        foreach (var ready in new[] { true, false, true })
            c.Transport.Call(view, "RPCSetColorForButton", RpcArgs.Encode(me, ready, "Honest"));
        for (var k = 0; k < Steps; k++)
        {
            // 40 steps at 60 ms take about 2.4 s, less than the 3.6 s that 90 hostile turns at 40
            // ms need, so the attack lasts as long as the race.
            c.Transport.Call(view, "Step", RpcArgs.Encode(k));
            await Task.Delay(60);
        }
    }

    /// <summary>One hostile client's messages, drawn from the kinds of abuse; every eighth client floods.</summary>
    private static async Task Attack(HostileClient h, int index, Random rng)
    {
        if (index % 8 == 0)
        {
            for (var i = 0; i < 400 && !h.Closed; i++) await h.SendAsync("Call", 1001, "Spam", new byte[8]);
            await Eventually(() => h.Closed);
            return;
        }
        for (var i = 0; i < MessagesEach && !h.Closed; i++)
        {
            switch (rng.Next(11))
            {
                case 0: await h.SendAsync("JoinRandomOrCreate", "", 2); break;
                case 1: await h.SendAsync("JoinRandomOrCreate", new string('x', 200), 2); break;
                case 2: await h.SendAsync("JoinRandomOrCreate", "ok\u0000name", 2); break;
                case 3: await h.SendAsync("JoinRandomOrCreate", "Hostile " + index, rng.Next(2) == 0 ? 0 : 1000); break;
                case 4: await h.SendAsync("JoinRandomOrCreate", "Hostile " + index, 2); break;   // a second join is refused
                // The upper bound of Next is exclusive, so the ids tried are 1001, 1002, 2001 and
                // 2002.
                case 5: await h.SendAsync("Call", rng.Next(1, 3) * 1000 + rng.Next(1, 3), "RPCSetColorForButton", RpcArgs.Encode(0, true, "x")); break;
                case 6: await h.SendAsync("Call", 1001, "RPC", new byte[5000]); break;
                case 7: await h.SendAsync("Instantiate", new string('T', 300), Array.Empty<byte>()); break;
                case 8: await h.InvokeAsync("Call", "not a number", 5); break;
                case 9: await h.InvokeAsync("NoSuchMethod", 1, 2, 3); break;
                default:
                    // Calls for the objects of the other player in its room, once it knows any.
                    (int Actor, int View)[] known;
                    // Refusals also serves as the lock for Views. The copy is needed because C#
                    // allows no await inside a lock, and the send below is awaited.
                    lock (h.Refusals) known = h.Views.ToArray();
                    if (known.Length > 0) await h.SendAsync("Call", known[rng.Next(known.Length)].View, "RPCSetColorForButton", RpcArgs.Encode(1, true, "forged"));
                    else await h.SendAsync("Leave");
                    break;
            }
            // Turns 0, 3, 6 and so on, 30 of the 90, also create objects, which gives the forged
            // calls ids to draw from.
            if (i % 3 == 0) await h.SendAsync("Instantiate", "NetworkPlayer", RpcArgs.Encode(0f));
            await Task.Delay(40);
        }
        // Leaves time for the last answers to arrive before the test counts them.
        await Task.Delay(300);
    }

    /// <summary>
    /// Sends one pair through join, create and leave before measuring, so that what the relay
    /// allocates once on first use is in the baseline and does not count as growth.
    /// </summary>
    private static async Task<long> WarmUpAndMeasure(RelayFixture relay)
    {
        var (a, _) = await relay.JoinAsync("Warm");
        var (b, _) = await relay.JoinAsync("Up");
        a.Transport.Instantiate("NetworkPlayer", RpcArgs.Encode(0f));
        await b.NextAsync(RelayEventKind.Created);
        a.Dispose();
        b.Dispose();
        await Eventually(() => relay.Rooms.RoomCount == 0);
        return Memory();
    }

    private static long Memory()
    {
        // An object with a finalizer is freed only by a collection that follows its finalizer, so
        // a single pass is not enough.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }

    /// <summary>
    /// Polls every 20 ms and evaluates the condition once more after the loop, so the condition
    /// must bear repeating. Running out of time fails the test at that last check.
    /// </summary>
    private static async Task Eventually(Func<bool> condition, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until) await Task.Delay(20);
        Assert.True(condition(), "the relay did not settle in time");
    }
}
