using System.Diagnostics;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Bench;

/// <summary>
/// What the ghost of the best run costs a frame of the game's logic: the headless driving world
/// against a saved ghost, in blocks of frames taken in turns with the ghost's component running and
/// switched off, so a drift of the machine's speed falls on both alike. Prints the time per frame
/// of each, the median difference of the pairs, and the bytes each allocated per frame.
/// </summary>
public static class GhostBenchmark
{
    private const int Fps = 120, Block = 600, Pairs = 40;

    public static void Run()
    {
        var world = new HeadlessDrivingWorld(seed: 7);
        var host = world.Host;
        var car = world.Car;
        using var ghost = new BenchGhost(car.ghost!);
        car.gameObject.SetActive(true);
        car.isDriving = true;
        world.Rig.isPlaying = true;
        world.Rig.targetOffset = world.Rig.offset;
        var frame = 0;
        void Step()
        {
            var phase = frame++ / 50 % 4;
            host.HoldKey(Key.Right, phase == 0);
            host.HoldKey(Key.Left, phase == 2);
            host.Step();
            if (car.lostPanel.activeSelf) car.OnAdFinished();
        }
        for (var i = 0; i < 10 * Fps; i++) Step();

        var with = new double[Pairs];
        var without = new double[Pairs];
        long bytesWith = 0, bytesWithout = 0;
        for (var p = 0; p < Pairs; p++)
        {
            (with[p], var b1) = Time(Step, true);
            (without[p], var b2) = Time(Step, false);
            bytesWith += b1;
            bytesWithout += b2;
        }
        car.ghost!.enabled = true;

        var differences = with.Zip(without, (a, b) => a - b).Order().ToArray();
        var frames = (double)Pairs * Block;
        Console.WriteLine($"ghost: {Pairs} pairs of {Block} frames at {Fps} fps, {car.DistanceKm:F1} km driven");
        Console.WriteLine($"  with the ghost {with.Average():F2} µs per frame, {bytesWith / frames:F1} bytes allocated per frame");
        Console.WriteLine($"  without it     {without.Average():F2} µs per frame, {bytesWithout / frames:F1} bytes allocated per frame");
        Console.WriteLine($"  the ghost's share: {differences[Pairs / 2]:F2} µs per frame (median of the pairs; from {differences[0]:F2} to {differences[^1]:F2})");
        Console.WriteLine(ghost.Describe(Pairs * Block));

        (double Micro, long Bytes) Time(Action step, bool on)
        {
            car.ghost!.enabled = on;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < Block; i++)
            {
                step();
                if (on) ghost.Count();
            }
            var micro = Stopwatch.GetElapsedTime(started).TotalMicroseconds / Block;
            return (micro, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
