using System.Diagnostics;
using System.Globalization;
using EndlessDrive.Game.Race;
using EndlessDrive.Server;
using EndlessDrive.Server.Relay;
using Microsoft.Extensions.DependencyInjection;

namespace EndlessDrive.RelayBench;

/// <summary>Opens the rooms, runs the race traffic in all of them at once, and prints what the players saw.</summary>
internal static class LoadRun
{
    public static async Task<int> RunAsync(BenchOptions o)
    {
        await using var host = o.Hub == null ? ServerHost.Build([], "http://127.0.0.1:0", new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Cloud:Enabled"] = "false",
            // The stream is the load under test: a player may send it at the bench's rate.
            ["Relay:RequestsPerSecond"] = Math.Max(30, o.Rate * 2).ToString(CultureInfo.InvariantCulture),
            ["Relay:MaxBufferedPerPlayer"] = (o.Calls + 16).ToString(CultureInfo.InvariantCulture),
        }) : null;
        Uri hub;
        if (host != null)
        {
            await host.StartAsync();
            hub = new Uri(ServerHost.Addresses(host).Single() + RelayWire.Path);
        }
        else hub = o.Hub!;
        Console.WriteLine($"relay {hub}: {o.Rooms} rooms of 2, {o.Calls} calls per player at {o.Rate}/s, {Environment.ProcessorCount} cores");

        var players = Enumerable.Range(0, o.Rooms * 2)
            .Select(i => new Player(i, new SignalRRelayTransport(hub, TimeSpan.FromSeconds(30)))).ToArray();
        var clock = Stopwatch.StartNew();

        foreach (var batch in players.Chunk(200))
        {
            foreach (var p in batch) p.Transport.Connect();
            await Until(batch, p => p.Connected || p.Gone, "connect");
        }
        var connected = players.Count(p => p.Connected && !p.Gone);
        Console.WriteLine($"connected clients: {connected} in {clock.Elapsed.TotalSeconds:F1} s");

        clock.Restart();
        foreach (var p in players)
        {
            p.Transport.JoinRandomOrCreate("Player " + p.Index, 2);
            await Until([p], q => q.Joined || q.Gone, "join");
        }
        await Until(players, p => p.OpponentActor != 0 || p.Gone, "opponent");
        Console.WriteLine($"rooms filled in {clock.Elapsed.TotalSeconds:F1} s; relay rooms: {Rooms(host)}");

        // A race's opening: the race object, the announcement, ready toggled on, off and on.
        foreach (var p in players) p.Transport.Instantiate(Multiplayer.RACE_OBJECT, RpcArgs.Encode(0f, 0f, 0f, 0f, 0f, 0f, 1f));
        await Until(players, p => p.Created || p.Gone, "create");
        foreach (var p in players)
        {
            p.Transport.Call(p.ViewId, "RPCInstantiate", RpcArgs.Encode(0, p.Actor - 1, "Player " + p.Index, 2.5f));
            foreach (var ready in new[] { true, false, true })
                p.Transport.Call(p.ViewId, "RPCSetColorForButton", RpcArgs.Encode(p.Actor - 1, ready, "Player " + p.Index));
        }

        var inRelay = new List<double>();
        using var listener = new System.Diagnostics.Metrics.MeterListener();
        listener.InstrumentPublished = (i, l) => { if (i.Meter.Name == RelayMetrics.MeterName) l.EnableMeasurementEvents(i); };
        listener.SetMeasurementEventCallback<double>((_, ms, _, _) => { lock (inRelay) inRelay.Add(ms); });
        listener.Start();

        clock.Restart();
        var pausedBefore = GC.GetTotalPauseDuration();
        var gcBefore = GC.CollectionCount(0);
        // Players are not in step with each other: each sends at the rate, at its own offset in the period.
        var period = Stopwatch.Frequency / o.Rate;
        var start = Stopwatch.GetTimestamp();
        var sent = new int[players.Length];
        var total = (long)o.Calls * players.Length;
        long maxPending = 0;
        for (long done = 0; done < total;)
        {
            var now = Stopwatch.GetTimestamp() - start;
            for (var i = 0; i < players.Length; i++)
            {
                var due = (sent[i] + (double)i / players.Length) * period;
                if (sent[i] >= o.Calls || now < due) continue;
                players[i].SendStep(sent[i]++);
                done++;
            }
            foreach (var p in players) p.Drain();
            maxPending = Math.Max(maxPending, ThreadPool.PendingWorkItemCount);
            await Task.Delay(1);
        }
        var expected = (long)o.Calls * players.Length;
        var settle = Stopwatch.StartNew();
        while (players.Sum(p => (long)p.Received) < expected && settle.Elapsed < TimeSpan.FromSeconds(20))
        {
            foreach (var p in players) p.Drain();
            await Task.Delay(5);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"race phase: {seconds:F1} s, {GC.CollectionCount(0) - gcBefore} collections pausing {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:F0} ms, {ThreadPool.ThreadCount} pool threads, at most {maxPending} work items waiting for one"));

        listener.Dispose();
        if (inRelay.Count > 0)
        {
            double[] sorted;
            lock (inRelay) sorted = inRelay.Order().ToArray();
            double Q(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"inside the relay (hub arrival to sent to the room): p50 {Q(0.5):F2} ms p99 {Q(0.99):F2} ms p99.9 {Q(0.999):F2} ms over {sorted.Length} calls"));
        }
        Console.WriteLine($"machine load average: {File.ReadAllText("/proc/loadavg").Split(' ')[0]} on {Environment.ProcessorCount} cores");

        foreach (var p in players) p.Transport.Disconnect();
        var leave = Stopwatch.StartNew();
        while (host != null && Rooms(host) > 0 && leave.Elapsed < TimeSpan.FromSeconds(20)) await Task.Delay(20);

        Report(players, o, seconds, expected, host);
        return 0;
    }

    private static int Rooms(Microsoft.AspNetCore.Builder.WebApplication? host) =>
        host?.Services.GetRequiredService<IRoomStore>().RoomCount ?? -1;

    private static void Report(Player[] players, BenchOptions o, double seconds, long expected, Microsoft.AspNetCore.Builder.WebApplication? host)
    {
        var received = players.Sum(p => (long)p.Received);
        var lost = expected - players.Sum(p => (long)(p.Received - p.Duplicated));
        var latencies = players.SelectMany(p => p.LatenciesMs).Order().ToArray();
        double P(double q) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))];
        var problems = players.Where(p => p.Problem != null).Select(p => p.Problem!).Distinct().Take(3).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"relay load: {players.Count(p => p.Joined)} clients in {o.Rooms} rooms, {received / seconds:F0} calls/s delivered, " +
            $"latency p50 {P(0.5):F2} ms p99 {P(0.99):F2} ms p99.9 {P(0.999):F2} ms, " +
            $"lost {lost} duplicated {players.Sum(p => p.Duplicated)} reordered {players.Sum(p => p.Reordered)}, " +
            $"refused {players.Sum(p => p.Refused)}, rooms left after leaving {Rooms(host)}"));
        if (problems.Length > 0) Console.WriteLine("first problems: " + string.Join(" | ", problems));
    }

    private static async Task Until(IReadOnlyCollection<Player> players, Func<Player, bool> done, string what)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            var all = true;
            foreach (var p in players)
            {
                p.Drain();
                all &= done(p);
            }
            if (all) return;
            if (limit.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"{what}: {players.Count(p => !done(p))} players not done");
            await Task.Delay(2);
        }
    }
}
