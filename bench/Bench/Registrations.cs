/*
 * Pairs each benchmark's name with its Run method, handed to BenchmarkRunner as a delegate, so
 * adding one does not run it.
 */
namespace EndlessDrive.Bench;

/// <summary>The list of benchmarks; add a line for each new one.</summary>
internal static class Registrations
{
    /// <summary>
    /// The delegates take no arguments, so a benchmark with options reads them itself, as
    /// RoadBenchmark does from environment variables.
    /// </summary>
    public static void AddAll()
    {
        BenchmarkRunner.Add("drive", DriveBenchmark.Run);
        BenchmarkRunner.Add("ghost", GhostBenchmark.Run);
        BenchmarkRunner.Add("engine", EngineBenchmark.Run);
        BenchmarkRunner.Add("saving", SavingBenchmark.Run);
        BenchmarkRunner.Add("contacts", ContactsBenchmark.Run);
        BenchmarkRunner.Add("road", RoadBenchmark.Run);
        BenchmarkRunner.Add("spawns", SpawnBenchmark.Run);
        BenchmarkRunner.Add("ranking", RankingBenchmark.Run);
        BenchmarkRunner.Add("cloudstore", CloudStoreBenchmark.Run);
        BenchmarkRunner.Add("leaderboard", LeaderboardBenchmark.Run);
        BenchmarkRunner.Add("replay", ReplayBenchmark.Run);
        BenchmarkRunner.Add("board-check", BoardCheckBenchmark.Run);
    }
}
