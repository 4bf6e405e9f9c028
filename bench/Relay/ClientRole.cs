using System.Diagnostics;
using System.Globalization;
using EndlessDrive.Game.Race;

namespace EndlessDrive.RelayBench;

/// <summary>
/// Some of the benchmark's players, in a process of their own: they connect (player i to relay
/// i mod the relays), join two-player rooms, create their race objects and play a race's opening,
/// then say "ready". Told "go T" they stream their calls from the shared clock's time T, each at its
/// own offset in the period; then they say "done" with what they saw and write the latencies to a
/// file. Told "leave" they disconnect and say "left".
/// </summary>
internal static class ClientRole
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    /// <summary>Calls each player sends before the race; the relay keeps room for them in its buffer.</summary>
    public const int WarmUpCalls = 20;

    public static async Task<int> RunAsync(Uri[] hubs, int first, int count, int total, int calls, double rate, string output)
    {
        var players = Enumerable.Range(first, count)
            .Select(i => new Player(i, new SignalRRelayTransport(hubs[i % hubs.Length], TimeSpan.FromSeconds(60)))).ToArray();
        foreach (var batch in players.Chunk(100))
        {
            foreach (var p in batch) p.Transport.Connect();
            await Until(batch, p => p.Connected || p.Gone, "connect");
        }
        // One join at a time in each process (players alternate between relay processes): a relay
        // process's joins that reach Redis together would fill rooms among themselves, and with two
        // relay processes many rooms are to have a player on each.
        foreach (var p in players)
        {
            p.Transport.JoinRandomOrCreate("Player " + p.Index, 2);
            await Until([p], q => q.Joined || q.Gone, "join");
        }
        await Until(players, p => p.OpponentActor != 0 || p.Gone, "opponent");

        // A race's opening: the race object, the announcement, ready toggled on, off and on.
        foreach (var p in players) p.Transport.Instantiate(Multiplayer.RACE_OBJECT, RpcArgs.Encode(0f, 0f, 0f, 0f, 0f, 0f, 1f));
        await Until(players, p => p.Created || p.Gone, "create");
        foreach (var p in players)
        {
            p.Transport.Call(p.ViewId, "RPCInstantiate", RpcArgs.Encode(0, p.Actor - 1, "Player " + p.Index, 2.5f));
            foreach (var ready in new[] { true, false, true })
                p.Transport.Call(p.ViewId, "RPCSetColorForButton", RpcArgs.Encode(p.Actor - 1, ready, "Player " + p.Index));
        }
        // A warm-up stream at the race's rate, so the race is measured on warm processes (as a relay that
        // has run for a while is), then the wait until every player has its opponent's whole warm-up.
        var warmPeriod = TimeSpan.FromSeconds(1 / rate);
        for (var k = 0; k < WarmUpCalls; k++)
        {
            foreach (var p in players) p.Transport.Call(p.ViewId, Player.WarmUp, RpcArgs.Encode(k));
            foreach (var p in players) p.Drain();
            await Task.Delay(warmPeriod);
        }
        await Until(players, p => p.WarmedUp >= WarmUpCalls || p.Gone, "warm-up");
        Console.WriteLine("ready");

        if (Console.ReadLine() is not { } go || !go.StartsWith("go ", StringComparison.Ordinal)) return 1;
        var start = long.Parse(go[3..], CultureInfo.InvariantCulture);
        var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        var pausedBefore = GC.GetTotalPauseDuration();
        var gcBefore = GC.CollectionCount(0);
        using var pauses = new PauseWatch();
        while (Stopwatch.GetTimestamp() < start) await Task.Delay(1);

        // Players are not in step with each other: each sends at the rate, at its own offset in the period.
        var period = Stopwatch.Frequency / rate;
        var sent = new int[players.Length];
        var all = (long)calls * players.Length;
        long maxPending = 0;
        for (long done = 0; done < all;)
        {
            var now = Stopwatch.GetTimestamp() - start;
            for (var i = 0; i < players.Length; i++)
            {
                var due = (sent[i] + (double)players[i].Index / total) * period;
                if (sent[i] >= calls || now < due) continue;
                players[i].SendStep(sent[i]++);
                done++;
            }
            foreach (var p in players) p.Drain();
            maxPending = Math.Max(maxPending, ThreadPool.PendingWorkItemCount);
            await Task.Delay(1);
        }
        // Every player waits for its opponent's whole stream; the wait ends early once nothing more arrives.
        var quiet = Stopwatch.StartNew();
        var got = 0L;
        while (got < all && quiet.Elapsed < TimeSpan.FromSeconds(10))
        {
            foreach (var p in players) p.Drain();
            var now = players.Sum(p => (long)p.Received);
            if (now != got) (got, quiet) = (now, Stopwatch.StartNew());
            await Task.Delay(5);
        }
        self.Refresh();
        var cpu = self.TotalProcessorTime - cpuBefore;

        await using (var file = new BinaryWriter(File.Create(output)))
        {
            foreach (var p in players)
                foreach (var ms in p.LatenciesMs) file.Write(ms);
        }
        File.WriteAllLines(output + ".rooms", players.Select(p => p.Room + " " + (p.Index % hubs.Length).ToString(CultureInfo.InvariantCulture)));
        var lost = players.Sum(p => (long)Math.Max(0, calls - (p.Received - p.Duplicated)));
        var problem = players.Select(p => p.Problem).FirstOrDefault(p => p != null)?.ReplaceLineEndings(" ") ?? "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"done received={players.Sum(p => (long)p.Received)} lost={lost} duplicated={players.Sum(p => p.Duplicated)} " +
            $"reordered={players.Sum(p => p.Reordered)} outoforder={players.Sum(p => p.OutOfOrder)} refused={players.Sum(p => p.Refused)} " +
            $"joined={players.Count(p => p.Joined && !p.Gone)} cpu={cpu.TotalMilliseconds:F0} gcs={GC.CollectionCount(0) - gcBefore} " +
            $"paused={(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:F1} longest={pauses.Longest.TotalMilliseconds:F1} " +
            $"pending={maxPending} problem={problem}"));

        if (Console.ReadLine() != "leave") return 1;
        foreach (var p in players) p.Transport.Disconnect();
        await Until(players, p => p.Gone, "leave");
        Console.WriteLine("left");
        return 0;
    }

    private static async Task Until(IReadOnlyCollection<Player> players, Func<Player, bool> done, string what)
    {
        // Fails only when no player got further for the whole patience.
        var limit = Stopwatch.StartNew();
        var before = -1;
        while (true)
        {
            var ready = 0;
            foreach (var p in players)
            {
                p.Drain();
                if (done(p)) ready++;
            }
            if (ready == players.Count) return;
            if (ready != before) (before, limit) = (ready, Stopwatch.StartNew());
            if (limit.Elapsed > Patience) throw new TimeoutException($"{what}: {players.Count - ready} players not done");
            await Task.Delay(2);
        }
    }
}
