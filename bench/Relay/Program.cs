// Load on the race relay: many two-player rooms on loopback, each running a race's traffic.
// Usage: dotnet run -c Release --project bench/Relay -- [--rooms 1000] [--calls 100] [--rate 20] [--hub URL]
using EndlessDrive.RelayBench;

var options = BenchOptions.Parse(args);
return await LoadRun.RunAsync(options);
