// Benchmarks of the engine and the game, headless. Usage: dotnet run -c Release --project bench/Bench -- [name ...]
// With no name every benchmark runs.
EndlessDrive.Bench.BenchmarkRunner.Run(args);
