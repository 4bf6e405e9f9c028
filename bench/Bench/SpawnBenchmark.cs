/*
 * Measures what one spawn costs by running repeated rounds in a headless main scene. Run starts
 * the scene with spawns off, puts the car in a fixed state and hands Row one action per kind of
 * object. Row times that action together with the step after it, then has ClearRoad remove
 * obstacles and coins so they don't pile up. The rows share one host and car, so each starts from
 * the scene the last one left.
 */
using System.Diagnostics;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Bench;

/// <summary>
/// The cost of one copy of each spawned thing in the main scene, warm: bytes allocated and the frame
/// time of the frame that makes it, beside a frame that makes nothing.
/// </summary>
public static class SpawnBenchmark
{
    private const int Rounds = 40;

    public static void Run()
    {
        var started = Stopwatch.GetTimestamp();
        var (host, ctx) = MainSceneRun.Start(seed: 3, spawns: false, settle: false);
        Console.WriteLine($"  main scene built and started in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms");
        host.RunFor(5.5f);
        var gen = ctx.Generators.GetComponent<ObstacleGenerator>()!;
        var chunks = ctx.Generators.GetComponent<ChunkGenerator>()!;
        var car = ctx.MyCar;
        car.acceleration = 0f;
        car.localVelocity = new Vector3(0, 0, 100f);
        car.GetComponent<BoxCollider>()!.isTrigger = true;
        var z = car.transform.position.Z;
        Console.WriteLine("spawns: bytes and µs of the frame that makes one copy, all copies removed between rounds (median of " + Rounds + ")");
        Row(host, "nothing", () => { });
        // z is captured and grows with each call, so every round moves the car two chunk lengths
        // on, 90 over the 45 rounds, before SlowUpdate runs inside the timed span.
        Row(host, "road chunk", () => { z += ChunkGenerator.CHUNK_SIZE * 2; car.transform.position = new Vector3(car.transform.position.X, 0, z); chunks.SlowUpdate(); });
        Row(host, "coin line", gen.GenerateCoinLine);
        Row(host, "barrier", gen.GenerateBarrier);
        Row(host, "traffic car", gen.SpawnTrafficCar);
        // Two steps fall within this row's figures: the one here, with the line at the car, and
        // the one Row adds after the Destroy.
        Row(host, "coin picked", () =>
        {
            var line = EngineObject.Instantiate(gen.coinsPrefab, car.transform.position + new Vector3(0, 0.9f, 0), Quaternion.Identity);
            host.Step();
            EngineObject.Destroy(line);
        });
    }

    private static readonly List<GameObject> Found = new();

    /// <summary>Each copy goes again before the next round, as its timer would remove it in a drive.</summary>
    private static void ClearRoad()
    {
        Found.Clear();
        GameObject.FindGameObjectsWithTag("Obstacle", Found);
        foreach (var o in Found) EngineObject.Destroy(o);
        foreach (var c in EngineObject.FindObjectsOfType<ACoin>()) EngineObject.Destroy(c.transform.parent?.gameObject);
    }

    private static void Row(HeadlessHost host, string what, Action spawn)
    {
        var bytes = new long[Rounds];
        var ticks = new long[Rounds];
        // The first five rounds only warm up: i = 5 fills slot 0 and i = 44 fills slot 39.
        for (var i = 0; i < Rounds + 5; i++)
        {
            host.Step(30);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t = Stopwatch.GetTimestamp();
            spawn();
            host.Step();
            var took = Stopwatch.GetTimestamp() - t;
            var b = GC.GetAllocatedBytesForCurrentThread() - before;
            ClearRoad();
            if (i < 5) continue;
            bytes[i - 5] = b;
            ticks[i - 5] = took;
        }
        // Each array is sorted on its own, so the two medians may come from different rounds; of
        // 40 values, index 20 is the upper of the middle pair.
        Array.Sort(bytes);
        Array.Sort(ticks);
        Console.WriteLine($"  {what,-12} {bytes[Rounds / 2],8} bytes  {ticks[Rounds / 2] * 1e6 / Stopwatch.Frequency,8:F1} µs  (slowest {ticks[^1] * 1e6 / Stopwatch.Frequency:F1} µs)");
    }
}
