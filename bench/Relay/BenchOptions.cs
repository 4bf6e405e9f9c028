using System.Globalization;

namespace EndlessDrive.RelayBench;

/// <param name="Rooms">Two-player rooms to open.</param>
/// <param name="Calls">Calls each player streams during the race.</param>
/// <param name="Rate">Calls per second each player sends while streaming.</param>
/// <param name="Hub">A relay to load instead of one started in this process.</param>
internal sealed record BenchOptions(int Rooms, int Calls, double Rate, Uri? Hub)
{
    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions(1000, 100, 20, null);
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = args[i + 1];
            o = args[i] switch
            {
                "--rooms" => o with { Rooms = int.Parse(v, CultureInfo.InvariantCulture) },
                "--calls" => o with { Calls = int.Parse(v, CultureInfo.InvariantCulture) },
                "--rate" => o with { Rate = double.Parse(v, CultureInfo.InvariantCulture) },
                "--hub" => o with { Hub = new Uri(v) },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}
