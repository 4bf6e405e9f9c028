using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Globalization;
using EndlessDrive.Server;
using EndlessDrive.Server.Relay;
using Microsoft.Extensions.DependencyInjection;

namespace EndlessDrive.RelayBench;

/// <summary>
/// The relay under load, as a process of its own: the game's server with its relay, in memory or on
/// Redis. Told "mark" it starts counting; "stats" prints its CPU, its garbage collector's pauses and
/// the relay's own time per call since the mark; "rooms" prints the rooms alive; end of input stops it.
/// </summary>
internal static class RelayRole
{
    public static async Task<int> RunAsync(string redis, int calls, double rate)
    {
        await using var host = ServerHost.Build([], "http://127.0.0.1:0", new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Cloud:Enabled"] = "false",
            // The stream is the load under test: a player may send it at the bench's rate, and a client
            // process the machine held up may send what it owes at once without being cut off.
            ["Relay:RequestsPerSecond"] = Math.Max(30, rate * 2).ToString(CultureInfo.InvariantCulture),
            ["Relay:Burst"] = (calls + ClientRole.WarmUpCalls + 16).ToString(CultureInfo.InvariantCulture),
            ["Relay:MaxBufferedPerPlayer"] = (calls + ClientRole.WarmUpCalls + 16).ToString(CultureInfo.InvariantCulture),
            ["Relay:Redis"] = redis,
        });
        await host.StartAsync();
        Console.WriteLine("listening " + ServerHost.Addresses(host).Single() + RelayWire.Path);

        var inRelay = new List<double>();
        using var listener = new MeterListener();
        listener.InstrumentPublished = (i, l) => { if (i.Meter.Name == RelayMetrics.MeterName) l.EnableMeasurementEvents(i); };
        listener.SetMeasurementEventCallback<double>((_, ms, _, _) => { lock (inRelay) inRelay.Add(ms); });
        listener.Start();
        using var pauses = new PauseWatch();

        var cpu = TimeSpan.Zero;
        var paused = TimeSpan.Zero;
        var collections = 0;
        var self = Process.GetCurrentProcess();
        while (Console.ReadLine() is { } line)
        {
            switch (line)
            {
                case "mark":
                    self.Refresh();
                    (cpu, paused, collections) = (self.TotalProcessorTime, GC.GetTotalPauseDuration(), Collections());
                    lock (inRelay) inRelay.Clear();
                    pauses.Reset();
                    Console.WriteLine("marked");
                    break;
                case "stats":
                    self.Refresh();
                    double[] sorted;
                    lock (inRelay) sorted = inRelay.Order().ToArray();
                    double Q(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"stats cpu={(self.TotalProcessorTime - cpu).TotalMilliseconds:F0} gcs={Collections() - collections} " +
                        $"paused={(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:F1} longest={pauses.Longest.TotalMilliseconds:F1} " +
                        $"inside50={Q(0.5):F3} inside99={Q(0.99):F3} insideMax={(sorted.Length == 0 ? double.NaN : sorted[^1]):F3} calls={sorted.Length} " +
                        $"threads={ThreadPool.ThreadCount} pending={pauses.MostPending} collector={(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}"));
                    break;
                case "rooms":
                    Console.WriteLine("rooms " + host.Services.GetRequiredService<IRoomStore>().RoomCount.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        listener.Dispose();
        await host.StopAsync();
        return 0;
    }

    private static int Collections() => GC.CollectionCount(0);

}

/// <summary>
/// The longest garbage-collection pause since the last reset, and the most work items waiting for a
/// pool thread, looked for every few milliseconds.
/// </summary>
internal sealed class PauseWatch : IDisposable
{
    private static readonly GCKind[] Kinds = [GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background];
    private readonly long[] seen = new long[Kinds.Length];
    private readonly Timer timer;
    private TimeSpan longest;
    private long mostPending;

    public long MostPending
    {
        get { lock (seen) return mostPending; }
    }

    public PauseWatch()
    {
        for (var k = 0; k < Kinds.Length; k++) seen[k] = GC.GetGCMemoryInfo(Kinds[k]).Index;
        timer = new Timer(_ => Look(), null, 5, 5);
    }

    public TimeSpan Longest
    {
        get
        {
            Look();
            lock (seen) return longest;
        }
    }

    public void Reset()
    {
        Look();
        lock (seen) (longest, mostPending) = (TimeSpan.Zero, 0);
    }

    /// <summary>Each kind of collection keeps its last one; one not seen yet counts with its pauses.</summary>
    private void Look()
    {
        lock (seen)
        {
            mostPending = Math.Max(mostPending, ThreadPool.PendingWorkItemCount);
            for (var k = 0; k < Kinds.Length; k++)
            {
                var info = GC.GetGCMemoryInfo(Kinds[k]);
                if (info.Index <= seen[k]) continue;
                seen[k] = info.Index;
                var pause = TimeSpan.Zero;
                foreach (var p in info.PauseDurations) pause += p;
                if (pause > longest) longest = pause;
            }
        }
    }

    public void Dispose() => timer.Dispose();
}
