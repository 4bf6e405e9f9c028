using System.Diagnostics;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Bench;

/// <summary>
/// Ten minutes of driving at 120 frames per second, headless: the road laid and removed, the obstacle
/// generator spawning, the HUD rebuilt every frame, a steering pattern on the keys, and a continue
/// after every crash, against the ghost of a best run. Prints the time and the bytes allocated per frame once warm, the median, 99th,
/// 99.9th percentile and slowest game step, the garbage collections per generation, and the peak number
/// of live scene objects. ENDLESSDRIVE_DRIVE_MINUTES sets another length; ENDLESSDRIVE_DRIVE_SLOWEST=N
/// lists the N slowest steps; ENDLESSDRIVE_DRIVE_GHOST=0 switches the ghost off; ENDLESSDRIVE_DRIVE_GC=1 lists each
/// collection's generation and reason and the types allocated most on any thread while measured.
/// </summary>
public static class DriveBenchmark
{
    private const int Fps = 120;
    private const int WarmFrames = 10 * Fps;

    public static void Run()
    {
        Drive(Minutes(10f));
        Drive(Minutes(10f), recording: true);
    }

    /// <summary>ENDLESSDRIVE_DRIVE_MINUTES, or the benchmark's own length.</summary>
    public static float Minutes(float fallback) =>
        float.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_DRIVE_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : fallback;

    /// <summary>
    /// Drives for the given minutes on the given preference store (in memory when null), telling
    /// <paramref name="frameDone"/> how long each frame after the warm-up took, in milliseconds.
    /// </summary>
    /// <param name="recording">records the run as the window does, and prints what the recorder costs a frame.</param>
    public static void Drive(float minutes, PreferenceStore? prefs = null, Action<double>? frameDone = null, bool realTime = false,
        bool recording = false)
    {
        // Paced at 120 frames per real second when asked, so that a background writer sees changes
        // arrive at the pace of play rather than of a headless loop.
        var pace = Stopwatch.StartNew();
        var (host, ctx) = BuildWorld(prefs);
        var car = ctx.MyCar;
        using var ghost = new BenchGhost(car.ghost!);
        car.gameObject.SetActive(true);
        car.isDriving = true;
        ctx.CameraRig.isPlaying = true;
        ctx.CameraRig.targetOffset = ctx.CameraRig.offset;
        var recorder = recording ? new DriveRecording(car) : null;

        var frames = (int)(minutes * 60 * Fps);
        var crashes = 0;
        var peakObjects = 0;
        var allocatingFrames = 0;
        long steadyBytes = 0, gameOverBytes = 0;
        var gameOverFrames = 0;
        var steady = new Stopwatch();
        var measured = frames - WarmFrames;
        // Filled before the loop, so keeping the frame times allocates nothing while measuring.
        var stepTicks = new long[Math.Max(0, measured)];
        var stepKm = new float[Math.Max(0, measured)];
        using var watch = Environment.GetEnvironmentVariable("ENDLESSDRIVE_DRIVE_GC") == "1" ? new CollectionWatch() : null;
        var collections = new Collections();
        var allBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            if (realTime)
            {
                var due = TimeSpan.FromSeconds((double)f / Fps);
                while (pace.Elapsed < due)
                {
                    if (due - pace.Elapsed > TimeSpan.FromMilliseconds(2)) Thread.Sleep(1);
                }
            }
            Steer(host, f);
            if (f == WarmFrames)
            {
                collections = Collections.Now();
                watch?.Start();
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            if (f >= WarmFrames) steady.Start();
            recorder?.Before(host, f >= WarmFrames);
            host.Step();
            recorder?.After(f >= WarmFrames);
            steady.Stop();
            var took = Stopwatch.GetTimestamp() - started;
            if (f >= WarmFrames) frameDone?.Invoke(Stopwatch.GetElapsedTime(started, started + took).TotalMilliseconds);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f >= WarmFrames)
            {
                stepTicks[f - WarmFrames] = took;
                stepKm[f - WarmFrames] = car.DistanceKm;
                steadyBytes += bytes;
                if (bytes > 0) allocatingFrames++;
                if (car.lostPanel.activeSelf)
                {
                    gameOverBytes += bytes;
                    gameOverFrames++;
                }
                ghost.Count();
            }
            peakObjects = Math.Max(peakObjects, host.Runtime.ObjectCount);
            if (car.lostPanel.activeSelf)
            {
                crashes++;
                if (recorder == null || !recorder.Continue()) car.OnAdFinished();
            }
        }
        var all = GC.GetAllocatedBytesForCurrentThread() - allBefore;
        var gcs = Collections.Now() - collections;

        Console.WriteLine($"drive: {minutes:F0} min at {Fps} fps = {frames} frames; {car.DistanceKm:F1} km, top speed {car.localVelocity.Z:F0}, {crashes} crashes continued");
        Console.WriteLine($"  steady state (after 10 s): {steady.Elapsed.TotalMicroseconds / measured:F1} µs per frame, {(double)steadyBytes / measured:F2} bytes allocated per frame");
        Console.WriteLine($"    of which at game over: {gameOverBytes} bytes in {gameOverFrames} crashes (a new best is saved as text); every other frame: {(double)(steadyBytes - gameOverBytes) / Math.Max(1, measured - gameOverFrames):F2} bytes per frame");
        var slowest = stepTicks.Length == 0 ? 0 : Array.IndexOf(stepTicks, stepTicks.Max());
        Console.WriteLine($"  game step: {StepTimes.Describe(stepTicks)} (frame {WarmFrames + slowest}, at {(stepKm.Length == 0 ? 0 : stepKm[slowest]):F1} km)");
        // The slowest steps fall in the first seconds of driving: code run for the first time (the first
        // crash brings up the game-over panel, the schedule takes a branch for the first time) is
        // compiled then. After the first minute the step times are those of the game alone.
        var settled = Math.Min(stepTicks.Length, 60 * Fps - WarmFrames);
        Console.WriteLine($"  game step after the first minute: {StepTimes.Describe(stepTicks[settled..])}");
        Console.WriteLine($"  steps over a quarter of a frame ({1e6 / Fps / 4:F0} µs): {StepTimes.Over(stepTicks, 1e6 / Fps / 4)} of {measured}");
        if (Environment.GetEnvironmentVariable("ENDLESSDRIVE_DRIVE_SLOWEST") is { } show)
        {
            var order = Enumerable.Range(0, stepTicks.Length).OrderByDescending(i => stepTicks[i]).Take(int.Parse(show, System.Globalization.CultureInfo.InvariantCulture));
            foreach (var i in order) Console.WriteLine($"    frame {WarmFrames + i}: {stepTicks[i] * 1e6 / Stopwatch.Frequency:F0} µs at {stepKm[i]:F2} km");
        }
        Console.WriteLine($"  garbage collections while measured: gen0 {gcs.Gen0}, gen1 {gcs.Gen1}, gen2 {gcs.Gen2}");
        if (watch != null)
            foreach (var line in watch.Describe()) Console.WriteLine(line);
        Console.WriteLine($"  frames that allocated: {allocatingFrames} of {measured}");
        Console.WriteLine($"  whole run: {(double)all / frames:F1} bytes per frame; peak live scene objects {peakObjects}, at the end {host.Runtime.ObjectCount}");
        recorder?.Report(measured);
        Console.WriteLine(ghost.Describe(measured));
    }

    private readonly record struct Collections(int Gen0, int Gen1, int Gen2)
    {
        public static Collections Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
        public static Collections operator -(Collections a, Collections b) => new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2);
    }

    /// <summary>Right, straight, left, straight, each for a while, like a player weaving through traffic.</summary>
    private static void Steer(HeadlessHost host, int frame)
    {
        var phase = frame / 50 % 4;
        host.HoldKey(Key.Right, phase == 0);
        host.HoldKey(Key.Left, phase == 2);
    }

    /// <summary>The game tests' headless driving world, with the game's catalogue of cars.</summary>
    private static (HeadlessHost, MainSceneContext) BuildWorld(PreferenceStore? prefs)
    {
        var world = new HeadlessDrivingWorld(seed: 7, prefs: prefs);
        return (world.Host, world.Ctx);
    }
}
