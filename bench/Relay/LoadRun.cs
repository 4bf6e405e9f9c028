/*
 * Drives whole benchmark runs from the parent process and turns what the children report into text
 * and an exit code. RunAsync repeats RunOnceAsync for each mode. That method brings up Redis, then
 * the relays, then the clients, since each needs the address of the one before, and leads them
 * through a fixed exchange of lines: ready, mark, go, done, stats, leave, left, rooms. Numbers
 * come back as key=value words read by Fields, latencies and room names as files in a temporary
 * folder. Describe joins them into one Result, and the children and the folder are removed even
 * when a step fails.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace EndlessDrive.RelayBench;

/// <summary>
/// Runs the load: starts redis-server where the mode needs it, the relay process(es) and the client
/// processes, lets the race run in every room at once, and prints one line per run saying what the
/// players saw (latency, loss, order) and where the time went (the relay's CPU per 1000 calls and its
/// garbage collector's pauses, Redis's CPU, the client processes' own pauses).
/// </summary>
internal static class LoadRun
{
    /// <summary>
    /// The longest wait for the clients' "ready", "done" and "left"; ExpectAsync throws a
    /// TimeoutException after it, which ends the whole benchmark.
    /// </summary>
    private static readonly TimeSpan Phase = TimeSpan.FromSeconds(300);

    /// <summary>What one run measured.</summary>
    private sealed record Result(Mode Mode, string Line, double P99, bool Clean);

    /// <summary>
    /// Returns 0 only if every run of every mode was clean, not just the median ones that are
    /// printed last.
    /// </summary>
    public static async Task<int> RunAsync(BenchOptions o)
    {
        // Never more processes than players, so that each one gets at least one player.
        var processes = Math.Min(o.ClientProcesses, o.Rooms * 2);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{o.Rooms} rooms of 2, {o.Calls} calls per player at {o.Rate}/s, players over {processes} client processes, {Environment.ProcessorCount} cores"));
        var clean = true;
        foreach (var mode in o.Modes)
        {
            var results = new List<Result>();
            for (var run = 1; run <= o.Runs; run++)
            {
                var r = await RunOnceAsync(o, mode, processes);
                Console.WriteLine((o.Runs > 1 ? $"run {run}: " : "") + r.Line);
                results.Add(r);
            }
            if (o.Runs > 1)
            {
                // Picks a run that took place instead of averaging. With 3 runs it is index 1, the
                // middle one; with 4 it is index 2, the upper of the two middle ones.
                var median = results.OrderBy(r => r.P99).ElementAt(results.Count / 2);
                Console.WriteLine($"median of {o.Runs} by p99: {median.Line}");
            }
            clean &= results.All(r => r.Clean);
        }
        return clean ? 0 : 1;
    }

    private static async Task<Result> RunOnceAsync(BenchOptions o, Mode mode, int processes)
    {
        // Read before anything is started, so that it shows how busy the machine already was.
        var loadBefore = LoadAverage();
        Child? redisServer = null;
        var relays = new List<Child>();
        var clients = new List<Child>();
        var folder = Directory.CreateTempSubdirectory("relay-bench-");
        try
        {
            Uri[] hubs;
            // Relays given by address are not children of this process: the relay list and
            // redisServer stay empty, so there are no relay or Redis figures, and the mode only
            // labels the result.
            if (o.Hubs.Length > 0) hubs = o.Hubs;
            else
            {
                var redis = "";
                if (mode != Mode.Memory)
                {
                    if (o.Redis != null) redis = o.Redis;
                    else
                    {
                        var port = FreePort();
                        redisServer = Child.Program("redis-server", RedisServer(), "--port", port.ToString(CultureInfo.InvariantCulture),
                            "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--loglevel", "warning");
                        // The relays get this address next, so Redis has to accept connections
                        // before they start.
                        await UntilListeningAsync(port);
                        redis = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
                    }
                }
                for (var i = 0; i < (mode == Mode.Redis2 ? 2 : 1); i++)
                {
                    relays.Add(Child.Role($"relay {i + 1}", RelayEnvironment, "--role", "relay", "--redis", redis,
                        "--calls", o.Calls.ToString(CultureInfo.InvariantCulture), "--rate", o.Rate.ToString(CultureInfo.InvariantCulture)));
                }
                // The addresses keep the order of the relays, and player i connects to address i
                // modulo their number. Waiting for one relay at a time loses nothing, as each
                // child's lines are queued until they are read.
                var listening = new List<Uri>();
                foreach (var r in relays) listening.Add(new Uri(await r.ExpectAsync("listening", TimeSpan.FromSeconds(60))));
                hubs = listening.ToArray();
            }

            var players = o.Rooms * 2;
            for (var i = 0; i < processes; i++)
            {
                // Both borders come from the same formula, so the ranges join without gaps or
                // overlap. With 10 players and 4 processes they start at 0, 2, 5 and 7 and hold 2,
                // 3, 2 and 3 players.
                var first = players * i / processes;
                var count = players * (i + 1) / processes - first;
                clients.Add(Child.Role($"clients {i + 1}", ClientEnvironment, "--role", "clients",
                    "--hub", string.Join(',', hubs.Select(h => h.ToString())),
                    "--first", first.ToString(CultureInfo.InvariantCulture), "--count", count.ToString(CultureInfo.InvariantCulture),
                    "--total", players.ToString(CultureInfo.InvariantCulture), "--calls", o.Calls.ToString(CultureInfo.InvariantCulture),
                    "--rate", o.Rate.ToString(CultureInfo.InvariantCulture), "--out", Path.Combine(folder.FullName, $"latencies-{i}")));
            }
            // Starts once the client processes have been launched, so set-up time covers their
            // connecting, joining and warm-up.
            var setup = Stopwatch.StartNew();
            await Task.WhenAll(clients.Select(c => c.ExpectAsync("ready", Phase)));
            var setupSeconds = setup.Elapsed.TotalSeconds;

            // Sent only when all clients are ready, and answered before the go, so that set-up and
            // warm-up lie before the mark.
            foreach (var r in relays) r.Tell("mark");
            foreach (var r in relays) await r.ExpectAsync("marked", TimeSpan.FromSeconds(30));
            // First of two readings around the race; their difference is Redis's CPU time for it.
            var redisCpu = redisServer?.CpuTime();
            // Half a second ahead in Stopwatch ticks, which gives the line time to reach each
            // client before the common start. The clients compare the number with their own
            // Stopwatch, so they have to run on this machine.
            var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
            foreach (var c in clients) c.Tell("go " + start.ToString(CultureInfo.InvariantCulture));
            var done = (await Task.WhenAll(clients.Select(c => c.ExpectAsync("done", Phase)))).Select(Fields).ToArray();
            // Runs from the common start to the last "done". It therefore includes the clients'
            // wait for late calls and the writing of their files, and the delivered rate is
            // somewhat lower than during the stream alone.
            var raceSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            foreach (var r in relays) r.Tell("stats");
            var stats = new List<Dictionary<string, string>>();
            foreach (var r in relays) stats.Add(Fields(await r.ExpectAsync("stats", TimeSpan.FromSeconds(30))));
            // Null when no redis-server was started here or its CPU time could not be read;
            // Describe then leaves that line out.
            var redisUsed = redisServer?.CpuTime() - redisCpu;

            foreach (var c in clients) c.Tell("leave");
            await Task.WhenAll(clients.Select(c => c.ExpectAsync("left", Phase)));
            // Asked only after every client has said "left", since players still connected would
            // keep their rooms open.
            var roomsLeft = await RoomsLeftAsync(relays);

            // The clients write these files before they say "done", so they are complete here;
            // they must be read before the finally block deletes the folder.
            var latencies = Latencies(folder.FullName, processes);
            var crossing = CrossingRooms(folder.FullName, processes);
            return Describe(o, mode, processes, hubs.Length, done, stats, latencies, redisUsed, roomsLeft, crossing, setupSeconds,
                raceSeconds, loadBefore);
        }
        finally
        {
            // Taken down in the reverse order of their start, so no relay loses its Redis and no
            // client its relay while still running. Disposing closes the child's input and kills
            // it if it has not ended after five seconds.
            foreach (var c in clients) await c.DisposeAsync();
            foreach (var r in relays) await r.DisposeAsync();
            if (redisServer != null) await redisServer.DisposeAsync();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The relay runs as the server does (the server collector, its heaps adapting to the load); RELAYBENCH_RELAY_ENV="K=V;K=V" adds or replaces settings (DOTNET_ variables).</summary>
    private static readonly Dictionary<string, string> RelayEnvironment = WithOverrides(new()
    {
        ["DOTNET_gcServer"] = "1",
    }, "RELAYBENCH_RELAY_ENV");

    /// <summary>
    /// Settings for each client process, chosen to keep the harness's own CPU low: the workstation
    /// collector for a small share of the players, code compiled once fully (fifteen processes each
    /// recompiling the client's code in the race cost as much CPU as the relay), and no spinning of
    /// idle pool threads. RELAYBENCH_CLIENT_ENV="K=V;K=V" adds or replaces some.
    /// </summary>
    private static readonly Dictionary<string, string> ClientEnvironment = WithOverrides(new()
    {
        ["DOTNET_gcServer"] = "0",
        ["DOTNET_gcConcurrent"] = "1",
        ["DOTNET_TieredCompilation"] = "0",
        ["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0",
    }, "RELAYBENCH_CLIENT_ENV");

    /// <summary>
    /// Changes and returns the dictionary it is given. Only the first equals sign splits a pair,
    /// and a piece without a name or without that sign is skipped: "A=1;B=x=y;C" sets A to "1" and
    /// B to "x=y" and ignores C.
    /// </summary>
    private static Dictionary<string, string> WithOverrides(Dictionary<string, string> settings, string variable)
    {
        foreach (var pair in (Environment.GetEnvironmentVariable(variable) ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq > 0) settings[pair[..eq].Trim()] = pair[(eq + 1)..].Trim();
        }
        return settings;
    }

    /// <summary>
    /// Asks the first relay every 200 ms until it answers "0" or 20 seconds have passed, then
    /// returns the last answer as text. The result is only printed and does not decide whether the
    /// run was clean.
    /// </summary>
    private static async Task<string> RoomsLeftAsync(List<Child> relays)
    {
        if (relays.Count == 0) return "not known";
        // Leaving players are taken out as their connections close; give the relay a moment to finish.
        var until = Stopwatch.StartNew();
        while (true)
        {
            relays[0].Tell("rooms");
            var left = await relays[0].ExpectAsync("rooms", TimeSpan.FromSeconds(30));
            if (left == "0" || until.Elapsed > TimeSpan.FromSeconds(20)) return left;
            await Task.Delay(200);
        }
    }

    /// <summary>
    /// Expects one dictionary per client process in done, one per started relay in stats, and the
    /// latencies sorted in ascending order. A missing key throws instead of counting as zero, so
    /// the keys here have to match the words the children print.
    /// </summary>
    private static Result Describe(BenchOptions o, Mode mode, int processes, int relayCount, Dictionary<string, string>[] done,
        List<Dictionary<string, string>> stats, double[] latencies, TimeSpan? redisUsed, string roomsLeft, int crossing,
        double setupSeconds, double raceSeconds, string loadBefore)
    {
        // For whole numbers only: a value printed with decimals, such as "longest", would not
        // parse and has to go through Max.
        long Sum(string key) => done.Sum(d => long.Parse(d[key], CultureInfo.InvariantCulture));
        double Max(IEnumerable<Dictionary<string, string>> from, string key) =>
            from.Select(d => double.Parse(d[key], CultureInfo.InvariantCulture)).DefaultIfEmpty(double.NaN).Max();
        // Picks by position without interpolating. With 200 latencies, P(0.5) takes index 100, and
        // P(1) would take 200, so it is held to 199, the largest value.
        double P(double q) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))];
        // The calls the players are meant to send, not those that arrived. With the defaults that
        // is 1000 x 2 x 100 = 200,000, so the CPU figures are divided by 200.
        var calls = (double)o.Rooms * 2 * o.Calls;
        var per1000 = calls / 1000;
        var lost = Sum("lost");
        var duplicated = Sum("duplicated");
        var reordered = Sum("reordered") + Sum("outoforder");
        var refused = Sum("refused");
        var joined = Sum("joined");
        var problem = done.Select(d => d.GetValueOrDefault("problem", "")).FirstOrDefault(p => p.Length > 0);

        // The count means something only with two relays; with one, no room can have its players
        // on different ones.
        var where = mode == Mode.Redis2 && relayCount == 2 ? $", {crossing} of {o.Rooms} rooms with a player on each relay process" : "";
        // The second rate is the load asked for: 200,000 calls over 100 / 20 = 5 seconds make
        // 40,000 per second with the defaults.
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{BenchOptions.Name(mode)}{where}: {joined} clients, {Sum("received") / raceSeconds:F0} calls/s delivered of {calls / (o.Calls / o.Rate) :F0}; " +
            $"latency p50 {P(0.5):F2} ms p99 {P(0.99):F2} ms max {P(1):F1} ms; " +
            $"lost {lost} duplicated {duplicated} reordered {reordered} refused {refused}; rooms left after leaving {roomsLeft}");
        if (stats.Count > 0)
        {
            // CPU, collections and pause time are added over the relays, while longest pause,
            // waiting items and the times inside the hub show the highest relay's value. With two
            // relays that p99 is the worse of two, not the p99 of all calls together.
            var relayCpu = stats.Sum(s => double.Parse(s["cpu"], CultureInfo.InvariantCulture));
            line += string.Create(CultureInfo.InvariantCulture,
                $"\n  relay: {relayCpu / per1000:F1} ms CPU per 1000 calls{(stats.Count > 1 ? " (both processes)" : "")}, " +
                $"{stats.Sum(s => long.Parse(s["gcs"], CultureInfo.InvariantCulture))} collections pausing {stats.Sum(s => double.Parse(s["paused"], CultureInfo.InvariantCulture)):F0} ms, " +
                $"longest pause {Max(stats, "longest"):F1} ms ({stats[0]["collector"]} collector), at most {Max(stats, "pending"):F0} work items waiting; " +
                $"inside the hub p50 {Max(stats, "inside50"):F2} ms p99 {Max(stats, "inside99"):F2} ms max {Max(stats, "insideMax"):F1} ms");
        }
        if (redisUsed is { } r) line += string.Create(CultureInfo.InvariantCulture, $"\n  redis-server: {r.TotalMilliseconds / per1000:F1} ms CPU per 1000 calls");
        line += string.Create(CultureInfo.InvariantCulture,
            $"\n  clients: {processes} processes, {Sum("cpu") / per1000:F1} ms CPU per 1000 calls, longest pause {Max(done, "longest"):F1} ms, " +
            $"at most {done.Max(d => long.Parse(d["pending"], CultureInfo.InvariantCulture))} work items waiting in one; " +
            $"set-up {setupSeconds:F1} s, race {raceSeconds:F1} s; load average {loadBefore} before, {LoadAverage()} after");
        if (problem != null) line += "\n  first problem: " + problem;
        // Judges delivery only: slow calls or long pauses do not make a run unclean, but one
        // player who failed to join or had gone by the end does.
        var clean = lost == 0 && duplicated == 0 && reordered == 0 && refused == 0 && joined == o.Rooms * 2;
        return new Result(mode, line, P(0.99), clean);
    }

    /// <summary>"key=value" words; the problem, last, takes the rest of the line.</summary>
    private static Dictionary<string, string> Fields(string line)
    {
        // The problem text is cut off first because it may hold spaces and equals signs of its
        // own: "lost=0 problem=a b=c" gives lost "0" and problem "a b=c", with no key b.
        var d = new Dictionary<string, string>();
        var problem = line.IndexOf("problem=", StringComparison.Ordinal);
        if (problem >= 0)
        {
            d["problem"] = line[(problem + "problem=".Length)..];
            line = line[..problem];
        }
        foreach (var word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = word.IndexOf('=');
            if (eq > 0) d[word[..eq]] = word[(eq + 1)..];
        }
        return d;
    }

    /// <summary>
    /// Reads the bare doubles each client process wrote, with no count in front, up to the end of
    /// the file. The files are merged before sorting, so the percentiles cover all players and not
    /// one process.
    /// </summary>
    private static double[] Latencies(string folder, int processes)
    {
        var all = new List<double>();
        for (var i = 0; i < processes; i++)
        {
            using var file = new BinaryReader(File.OpenRead(Path.Combine(folder, $"latencies-{i}")));
            while (file.BaseStream.Position < file.BaseStream.Length) all.Add(file.ReadDouble());
        }
        all.Sort();
        return all.ToArray();
    }

    /// <summary>Rooms whose two players are on different relay processes.</summary>
    private static int CrossingRooms(string folder, int processes) =>
        Enumerable.Range(0, processes)
            .SelectMany(i => File.ReadAllLines(Path.Combine(folder, $"latencies-{i}.rooms")))
            .Select(l => l.Split(' ')).GroupBy(w => w[0]).Count(g => g.Select(w => w[1]).Distinct().Count() > 1);

    /// <summary>
    /// Looks only at these two paths and not along PATH; an installation elsewhere has to be
    /// started separately and given with --redis.
    /// </summary>
    private static string RedisServer() =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists)
        ?? throw new InvalidOperationException("redis-server is not installed (Debian: apt-get install redis-server); or give --redis host:port");

    /// <summary>
    /// The first field is the average over the last minute; systems without this file show a
    /// question mark.
    /// </summary>
    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>
    /// A refused connection is tried again every 50 ms with a new client. After 20 seconds the
    /// filter no longer matches, so the SocketException itself reaches the caller and ends the run.
    /// </summary>
    private static async Task UntilListeningAsync(int port)
    {
        var limit = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException) when (limit.Elapsed < TimeSpan.FromSeconds(20))
            {
                await Task.Delay(50);
            }
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused one. The listener has to be stopped before the
        // number is returned, because redis-server binds the same port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
