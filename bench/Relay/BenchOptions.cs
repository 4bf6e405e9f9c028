using System.Globalization;

namespace EndlessDrive.RelayBench;

/// <summary>Where the rooms live: one relay process in memory, one on Redis, or two on one Redis.</summary>
internal enum Mode { Memory, Redis, Redis2 }

/// <param name="Rooms">Two-player rooms to open.</param>
/// <param name="Calls">Calls each player streams during the race.</param>
/// <param name="Rate">Calls per second each player sends while streaming.</param>
/// <param name="Modes">The relays to measure, one after the other.</param>
/// <param name="ClientProcesses">Processes the players are spread over.</param>
/// <param name="Runs">Runs of each mode; with more than one, the median run is printed last.</param>
/// <param name="Hubs">Relays to load instead of ones the benchmark starts (their CPU and pauses are then not measured).</param>
/// <param name="Redis">A Redis ("host:port") to use instead of a redis-server the benchmark starts.</param>
internal sealed record BenchOptions(int Rooms, int Calls, double Rate, Mode[] Modes, int ClientProcesses, int Runs,
    Uri[] Hubs, string? Redis)
{
    public const string Usage =
        "dotnet run -c Release --project bench/Relay -- [--mode memory|redis|redis2|all] [--rooms 1000] [--calls 100] [--rate 20] " +
        "[--processes N (client processes; default: the cores)] [--runs 1] [--redis host:port] [--hub URL[,URL]]";

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions(1000, 100, 20, [Mode.Memory], Environment.ProcessorCount, 1, [], null);
        for (var i = 0; i < args.Length; i += 2)
        {
            if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value; usage: {Usage}");
            var v = args[i + 1];
            o = args[i] switch
            {
                "--rooms" => o with { Rooms = Positive(args[i], v) },
                "--calls" => o with { Calls = Positive(args[i], v) },
                "--rate" => o with { Rate = double.Parse(v, CultureInfo.InvariantCulture) },
                "--processes" => o with { ClientProcesses = Positive(args[i], v) },
                "--runs" => o with { Runs = Positive(args[i], v) },
                "--mode" => o with { Modes = ParseModes(v) },
                "--redis" => o with { Redis = v },
                "--hub" => o with { Hubs = v.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(h => new Uri(h)).ToArray() },
                _ => throw new ArgumentException($"unknown option {args[i]}; usage: {Usage}"),
            };
        }
        if (o.Rate <= 0) throw new ArgumentException("--rate must be above 0");
        return o;
    }

    private static int Positive(string name, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{name} takes a whole number above 0, not {v}");

    private static Mode[] ParseModes(string v) => v switch
    {
        "all" => [Mode.Memory, Mode.Redis, Mode.Redis2],
        _ => v.Split(',').Select(m => m switch
        {
            "memory" => Mode.Memory,
            "redis" => Mode.Redis,
            "redis2" => Mode.Redis2,
            _ => throw new ArgumentException($"--mode is memory, redis, redis2 or all, not {m}"),
        }).ToArray(),
    };

    public static string Name(Mode m) => m switch
    {
        Mode.Memory => "in memory, one relay process",
        Mode.Redis => "on Redis, one relay process",
        _ => "on Redis, two relay processes",
    };
}
