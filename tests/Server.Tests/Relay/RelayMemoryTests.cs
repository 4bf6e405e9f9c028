using EndlessDrive.Game.Race;
using EndlessDrive.Server.Relay;
using Xunit.Abstractions;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>
/// Hostile clients that fill the relay with the largest buffered messages they may, each alone in a
/// room of its own: the process holds no more than its ceiling, says so to whoever it refuses, and
/// gives the memory back once they are gone. It measures the whole process's heap, so it runs alone.
/// </summary>
[Collection(MeasuresMemory.Name)]
public class RelayMemoryTests(ITestOutputHelper output)
{
    private const int Hostiles = 48;
    private const int CallsEach = 520;
    private const int Payload = 4096;
    private const long Ceiling = 48L * 1024 * 1024;

    [Fact]
    public async Task Hostile_buffers_stop_at_the_process_ceiling_and_memory_returns_to_idle_once_they_leave()
    {
        await using var relay = await RelayFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Relay:MaxBufferedBytes"] = Ceiling.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Relay:Burst"] = "100000",
            ["Relay:RequestsPerSecond"] = "100000",
        });
        var store = (MemoryRoomStore)relay.Rooms;
        // Idle: the relay at rest after as many connections sent as fast, but less than the ceiling, and left: its pools sized for that many.
        foreach (var h in await Attack(relay, CallsEach / 4)) await h.DisposeAsync();
        await Eventually(() => store.SeatCount == 0 && relay.Budget.Used == 0);
        var idle = await Idle(relay);
        var idlePinned = Pinned();

        var hostiles = await Attack(relay, CallsEach);
        var peak = Memory();
        var full = hostiles.Sum(h => h.Refusals.Count(r => r.StartsWith("the relay is full", StringComparison.Ordinal)));
        var share = hostiles.Sum(h => h.Refusals.Count(r => r.Contains("buffered messages in the room", StringComparison.Ordinal)));
        output.WriteLine($"buffered {relay.Budget.Used / 1024} KB of at most {Ceiling / 1024} KB; refusals: {full} for the ceiling, {share} for a player's share");
        Assert.InRange(relay.Budget.Used, Ceiling - 2 * (Payload + RelayBudget.EntryOverhead), Ceiling);
        Assert.True(full > 0, "nobody was told the relay is full");

        foreach (var h in hostiles) await h.DisposeAsync();
        // What the clients heard is this test's, not the relay's.
        hostiles.Clear();
        await Eventually(() => store.RoomCount == 0 && store.SeatCount == 0 && relay.Budget.Used == 0);
        // Closed connections finish in the background: memory may fall for a while; it fails only when it stops falling.
        var after = Memory();
        for (var still = 0; after > idle * 1.10 && still < 10; still++)
        {
            await Task.Delay(200);
            var now = Memory();
            if (now < after - 16 * 1024) still = -1;
            after = Math.Min(after, now);
        }
        output.WriteLine($"managed objects: idle {idle / 1024} KB, with the hostile buffers {peak / 1024} KB, after they left {after / 1024} KB ({100.0 * (after - idle) / idle:+0.0;-0.0} %); " +
            $"pinned buffer pools: idle {idlePinned / 1024} KB, after {Pinned() / 1024} KB");
        Assert.True(after <= idle * 1.10, $"memory did not come back: idle {idle} B, after {after} B");
    }

    /// <summary>Every hostile client alone in a room of its own, sending <paramref name="calls"/> of the largest calls as fast as it may.</summary>
    private static async Task<List<HostileClient>> Attack(RelayFixture relay, int calls)
    {
        var hostiles = new List<HostileClient>();
        for (var i = 0; i < Hostiles; i++)
        {
            var h = new HostileClient(relay.Hub);
            await h.StartAsync();
            await h.InvokeAsync("JoinRandomOrCreate", "Filler " + i, 1);
            await h.InvokeAsync("Instantiate", "NetworkPlayer", RpcArgs.Encode(0f));
            hostiles.Add(h);
        }
        await Task.WhenAll(hostiles.Select(async h =>
        {
            var view = h.Views.Single().View;
            for (var k = 0; k < calls - 1; k++) await h.SendAsync("Call", view, "Fill", new byte[Payload]);
            // Calls of one connection run in order: once this one is answered, all of them were.
            await h.InvokeAsync("Call", view, "Fill", new byte[Payload]);
        }));
        return hostiles;
    }

    /// <summary>The relay after one honest race has come and gone: its pools and caches warm.</summary>
    private static async Task<long> Idle(RelayFixture relay)
    {
        for (var round = 0; round < 2; round++)
        {
            var (a, _) = await relay.JoinAsync("Warm");
            var (b, _) = await relay.JoinAsync("Up");
            a.Transport.Instantiate("NetworkPlayer", RpcArgs.Encode(0f));
            await b.NextAsync(RelayEventKind.Created);
            a.Dispose();
            b.Dispose();
            await Eventually(() => relay.Rooms.RoomCount == 0);
        }
        return Memory();
    }

    /// <summary>
    /// The managed objects after full, compacting collections: every generation but the pinned one.
    /// The pinned heap holds the connections' buffer pools (the server's and these clients'), which
    /// are kept for reuse, sized by how many connections sent at once, and are reported apart.
    /// </summary>
    private static long Memory()
    {
        Collect();
        var info = GC.GetGCMemoryInfo();
        return Enumerable.Range(0, 4).Sum(g => info.GenerationInfo[g].SizeAfterBytes);
    }

    private static long Pinned()
    {
        Collect();
        return GC.GetGCMemoryInfo().GenerationInfo[4].SizeAfterBytes;
    }

    private static void Collect()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
            GC.WaitForPendingFinalizers();
        }
    }

    private static async Task Eventually(Func<bool> condition, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until) await Task.Delay(20);
        Assert.True(condition(), "the relay did not settle in time");
    }
}

/// <summary>Tests that measure the process's memory: run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuresMemory
{
    public const string Name = "measures the process's memory";
}
