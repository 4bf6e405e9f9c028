using System.Diagnostics;
using EndlessDrive.Engine;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Bench;

/// <summary>
/// Ten minutes of driving at 120 frames per second, headless: the road laid and removed, the obstacle
/// generator spawning, the HUD rebuilt every frame, a steering pattern on the keys, and a continue
/// after every crash. Prints the time and the bytes allocated per frame once warm, and the peak number
/// of live scene objects. ENDLESSDRIVE_DRIVE_MINUTES sets another length.
/// </summary>
public static class DriveBenchmark
{
    private const int Fps = 120;
    private const int WarmFrames = 10 * Fps;

    public static void Run()
    {
        var minutes = float.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_DRIVE_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : 10f;
        var (host, ctx) = BuildWorld();
        var car = ctx.MyCar;
        car.gameObject.SetActive(true);
        car.isDriving = true;
        ctx.CameraRig.isPlaying = true;
        ctx.CameraRig.targetOffset = ctx.CameraRig.offset;

        var frames = (int)(minutes * 60 * Fps);
        var crashes = 0;
        var peakObjects = 0;
        var allocatingFrames = 0;
        long steadyBytes = 0;
        var steady = new Stopwatch();
        var allBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            Steer(host, f);
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (f >= WarmFrames) steady.Start();
            host.Step();
            steady.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f >= WarmFrames)
            {
                steadyBytes += bytes;
                if (bytes > 0) allocatingFrames++;
            }
            peakObjects = Math.Max(peakObjects, host.Runtime.ObjectCount);
            if (car.lostPanel.activeSelf)
            {
                crashes++;
                car.OnAdFinished();
            }
        }
        var all = GC.GetAllocatedBytesForCurrentThread() - allBefore;
        var measured = frames - WarmFrames;

        Console.WriteLine($"drive: {minutes:F0} min at {Fps} fps = {frames} frames; {car.DistanceKm:F1} km, top speed {car.localVelocity.Z:F0}, {crashes} crashes continued");
        Console.WriteLine($"  steady state (after 10 s): {steady.Elapsed.TotalMicroseconds / measured:F1} µs per frame, {(double)steadyBytes / measured:F1} bytes allocated per frame");
        Console.WriteLine($"  frames that allocated: {allocatingFrames} of {measured} (copies: road chunks, coin lines, barriers, traffic cars, with their timers; a camera shake per coin picked up)");
        Console.WriteLine($"  whole run: {(double)all / frames:F1} bytes per frame; peak live scene objects {peakObjects}, at the end {host.Runtime.ObjectCount}");
    }

    /// <summary>Right, straight, left, straight, each for a while, like a player weaving through traffic.</summary>
    private static void Steer(HeadlessHost host, int frame)
    {
        var phase = frame / 50 % 4;
        host.HoldKey(Key.Right, phase == 0);
        host.HoldKey(Key.Left, phase == 2);
    }

    /// <summary>The game tests' headless driving world, with the game's catalogue of cars.</summary>
    private static (HeadlessHost, MainSceneContext) BuildWorld()
    {
        var world = new HeadlessDrivingWorld(seed: 7);
        return (world.Host, world.Ctx);
    }
}
