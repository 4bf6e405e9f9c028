/*
 * Measures the cloud store by starting it in this process on a loopback port, with its database in
 * a new temporary folder. One PUT seeds the leaderboard, then two phases run one after the other,
 * writes before reads. Both hand their request to the same timing loop as a delegate, and each
 * client waits for its answer before sending again. A failed status throws, which ends the run,
 * and the server and folder are still cleaned up.
 */
using System.Diagnostics;
using System.Text;
using EndlessDrive.Server;

namespace EndlessDrive.Bench;

/// <summary>
/// The local cloud store under 50 concurrent clients over loopback HTTP: profile-record writes (as the
/// game sends them: POST with X-HTTP-Method-Override PUT) and whole-leaderboard reads, each for a few
/// seconds; prints throughput and the 50th and 99th percentile latency.
/// </summary>
public static class CloudStoreBenchmark
{
    public const int Clients = 50;
    public static readonly TimeSpan Phase = TimeSpan.FromSeconds(5);
    private const string Secret = "bench-secret-0123456789abcdef";

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ed-bench-cloud-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so the address can only be read after the
        // start.
        var app = ServerHost.Build([], "http://127.0.0.1:0", new Dictionary<string, string?>
        {
            ["Cloud:Secret"] = Secret,
            ["Cloud:DatabasePath"] = Path.Combine(folder, "cloud.db"),
            // The board is seeded whole and read back: the reads are measured, not the run checks.
            ["Cloud:VerifyRuns"] = "false",
            ["Logging:LogLevel:Default"] = "Warning",
        });
        await app.StartAsync();
        var address = ServerHost.Addresses(app).Single();
        // One connection per client is enough, since a client has a single request in flight.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients });
        try
        {
            // Member 27, for example, becomes "27-7":"driver27".
            var board = string.Join(",", Enumerable.Range(0, 1000).Select(i => $"\"{i}-{i % 10}\":\"driver{i}\""));
            using (var seed = new StringContent("{" + board + "}"))
                (await http.PutAsync($"{address}/Leaderboard/.json?auth={Secret}", seed)).EnsureSuccessStatusCode();
            Console.WriteLine($"{Clients} clients, {Phase.TotalSeconds:0} s per phase, leaderboard of 1000 members, SQLite WAL with full syncs in {folder}");

            await RunPhase("profile writes", http, async (client, n) =>
            {
                // The counter changes the record on every write: request 9 sends coins 9, car 2
                // and selected car 2.
                var body = "{ \"data\": \"NULL/[coins]" + n + "/[car" + (n % 7) + "]1/[selectedCar]" + (n % 7) + "\"}";
                using var request = new HttpRequestMessage(HttpMethod.Post, $"{address}/Users/driver{client}:pass{client}/.json?auth={Secret}")
                {
                    Content = new ByteArrayContent(Encoding.ASCII.GetBytes(body)),
                };
                request.Headers.Add("X-HTTP-Method-Override", "PUT");
                request.Content.Headers.ContentType = new("application/json");
                using var answer = await http.SendAsync(request);
                answer.EnsureSuccessStatusCode();
            });
            await RunPhase("leaderboard reads", http, async (_, _) =>
            {
                using var answer = await http.GetAsync($"{address}/Leaderboard/.json?auth={Secret}");
                answer.EnsureSuccessStatusCode();
                await answer.Content.ReadAsByteArrayAsync();
            });
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            // Pooled connections can keep the database file open after the server is gone, which
            // can block deleting the folder.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); }
            catch (IOException) { /* left in the temporary folder */ }
        }
    }

    private static async Task RunPhase(string what, HttpClient http, Func<int, int, Task> request)
    {
        // A short warm-up, then every client repeats its request until the phase ends.
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => request(c, 0)));
        // Each client fills its own list, so adding needs no lock; the lists are merged once all
        // clients have finished.
        var latencies = new List<double>[Clients];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(async c =>
        {
            var mine = latencies[c] = new List<double>();
            var n = 0;
            // The time is checked only before sending, so a request under way at the deadline
            // still finishes and counts.
            while (clock.Elapsed < Phase)
            {
                var start = clock.Elapsed.TotalMilliseconds;
                await request(c, ++n);
                mine.Add(clock.Elapsed.TotalMilliseconds - start);
            }
        }));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        // Taken after the last answer, so the rate is divided by the real length, overrun
        // included.
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"{what,-18}: {all.Length / seconds,8:F0} requests/s, p50 {Percentile(all, 0.50),6:F1} ms, p99 {Percentile(all, 0.99),6:F1} ms ({all.Length} requests)");
        _ = http;
    }

    /// <summary>
    /// Nearest rank on ascending values, with p above 0: for 5 values and p 0.50, 2.5 rounds up to
    /// 3, giving index 2. No values give NaN.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
