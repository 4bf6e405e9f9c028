using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Replay;
using EndlessDrive.Server;

namespace EndlessDrive.Bench;

/// <summary>
/// A board entry checked by the cloud store, as a player's game sends it: a five-minute run of the
/// automatic player is uploaded to "Runs/…", then its best is written to "Leaderboard/…" and the store
/// drives the run again before it answers. Prints the time of that write (best of
/// ENDLESSDRIVE_VERIFY_TIMES, 3 by default), of a forged write refused, and how fast the store's
/// health answers while a check runs (the check is off the request threads).
/// ENDLESSDRIVE_REPLAY_MINUTES sets another length of run.
/// </summary>
public static class BoardCheckBenchmark
{
    private const string Secret = "bench-secret-0123456789abcdef";

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        var minutes = float.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_REPLAY_MINUTES"), CultureInfo.InvariantCulture, out var m) ? m : 5f;
        var times = int.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_VERIFY_TIMES"), out var n) ? n : 3;
        var run = ReplayBenchmark.Record(minutes);
        var file = RunFile.Write(run);
        var key = LeaderboardListing.ScoreKey(run.Claimed.Distance.ToString("F1", CultureInfo.InvariantCulture));
        var folder = Path.Combine(Path.GetTempPath(), "ed-bench-board-" + Guid.NewGuid().ToString("N"));
        var app = ServerHost.Build([], "http://127.0.0.1:0", new Dictionary<string, string?>
        {
            ["Cloud:Secret"] = Secret,
            ["Cloud:DatabasePath"] = Path.Combine(folder, "cloud.db"),
            ["Cloud:VerifyRuns"] = "true",
            ["Cloud:RunVersion"] = run.Version,
            ["Relay:Enabled"] = "false",
            ["Logging:LogLevel:Default"] = "Warning",
        });
        await app.StartAsync();
        var address = ServerHost.Addresses(app).Single();
        using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        try
        {
            Console.WriteLine($"board-check: a run of {run.FrameCount / 120.0 / 60:F1} min ({run.Claimed.Distance:F1} km), file {file.Length / 1024.0:F1} kB");
            var (uploadStatus, uploadMs) = await Put(http, address, "/Runs/bench/" + key, JsonSerializer.Serialize(Convert.ToBase64String(file)));
            Console.WriteLine($"  upload to Runs/bench/{key}: {uploadStatus} in {uploadMs:F0} ms");
            var best = double.MaxValue;
            var status = 0;
            for (var i = 0; i < times; i++)
            {
                var (s, ms) = await Put(http, address, "/Leaderboard/" + key, "\"bench\"");
                status = s;
                best = Math.Min(best, ms);
            }
            Console.WriteLine($"  checked write of Leaderboard/{key}: {status} in {best:F0} ms (best of {times}); {run.FrameCount / 120.0 / (best / 1000):F0}x real time");
            var (forged, forgedMs) = await Put(http, address, "/Leaderboard/99999-0", "\"bench\"");
            Console.WriteLine($"  forged write of Leaderboard/99999-0: {forged} in {forgedMs:F1} ms");

            // While a check runs, the store goes on answering.
            var checking = Put(http, address, "/Leaderboard/" + key, "\"bench\"");
            await Task.Delay(50);
            var sw = Stopwatch.StartNew();
            using (var health = await http.GetAsync(address + "/health")) health.EnsureSuccessStatusCode();
            var healthMs = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            using (var read = await http.GetAsync(address + "/Leaderboard/.json?auth=" + Secret)) read.EnsureSuccessStatusCode();
            Console.WriteLine($"  during a check: health in {healthMs:F1} ms, a board read in {sw.Elapsed.TotalMilliseconds:F1} ms (check still running: {!checking.IsCompleted})");
            await checking;
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            try { Directory.Delete(folder, true); }
            catch (IOException) { /* left in the temporary folder */ }
        }
    }

    private static async Task<(int Status, double Ms)> Put(HttpClient http, string address, string path, string json)
    {
        using var body = new StringContent(json);
        var sw = Stopwatch.StartNew();
        using var answer = await http.PutAsync(address + path + "/.json?auth=" + Secret, body);
        await answer.Content.ReadAsStringAsync();
        return ((int)answer.StatusCode, sw.Elapsed.TotalMilliseconds);
    }
}
