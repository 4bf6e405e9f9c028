// Load on the race relay: many two-player rooms, each running a race's traffic, with the players
// spread over client processes and the relay in a process of its own (in memory, or one or two
// relay processes on one Redis).
// Usage: dotnet run -c Release --project bench/Relay -- [--mode memory|redis|redis2|all] [--rooms 1000]
//        [--calls 100] [--rate 20] [--processes N] [--runs 1] [--redis host:port] [--hub URL[,URL]]
using System.Globalization;
using EndlessDrive.RelayBench;

string Arg(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault() ?? throw new ArgumentException($"{name} is needed");
int Int(string name) => int.Parse(Arg(name), CultureInfo.InvariantCulture);
double Number(string name) => double.Parse(Arg(name), CultureInfo.InvariantCulture);

// The benchmark starts itself in these roles; they are not for use by hand.
switch (args is ["--role", var role, ..] ? role : "")
{
    case "relay":
        return await RelayRole.RunAsync(args.SkipWhile(a => a != "--redis").Skip(1).FirstOrDefault() ?? "", Int("--calls"), Number("--rate"));
    case "clients":
        return await ClientRole.RunAsync(Arg("--hub").Split(',').Select(h => new Uri(h)).ToArray(), Int("--first"), Int("--count"),
            Int("--total"), Int("--calls"), Number("--rate"), Arg("--out"));
}
try
{
    return await LoadRun.RunAsync(BenchOptions.Parse(args));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
