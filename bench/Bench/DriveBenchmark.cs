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

    public static void Run() => Drive(Minutes(10f));

    /// <summary>ENDLESSDRIVE_DRIVE_MINUTES, or the benchmark's own length.</summary>
    public static float Minutes(float fallback) =>
        float.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_DRIVE_MINUTES"), System.Globalization.CultureInfo.InvariantCulture, out var m) ? m : fallback;

    /// <summary>
    /// Drives for the given minutes on the given preference store (in memory when null), telling
    /// <paramref name="frameDone"/> how long each frame after the warm-up took, in milliseconds.
    /// </summary>
    public static void Drive(float minutes, PreferenceStore? prefs = null, Action<double>? frameDone = null)
    {
        var (host, ctx) = BuildWorld(prefs);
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
        var measured = frames - WarmFrames;
        // Filled before the loop, so keeping the frame times allocates nothing while measuring.
        var stepTicks = new long[Math.Max(0, measured)];
        var collections = new Collections();
        var allBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            Steer(host, f);
            if (f == WarmFrames) collections = Collections.Now();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            if (f >= WarmFrames) steady.Start();
            host.Step();
            steady.Stop();
            var took = Stopwatch.GetTimestamp() - started;
            if (f >= WarmFrames) frameDone?.Invoke(Stopwatch.GetElapsedTime(started, started + took).TotalMilliseconds);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (f >= WarmFrames)
            {
                stepTicks[f - WarmFrames] = took;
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
        var gcs = Collections.Now() - collections;

        Console.WriteLine($"drive: {minutes:F0} min at {Fps} fps = {frames} frames; {car.DistanceKm:F1} km, top speed {car.localVelocity.Z:F0}, {crashes} crashes continued");
        Console.WriteLine($"  steady state (after 10 s): {steady.Elapsed.TotalMicroseconds / measured:F1} µs per frame, {(double)steadyBytes / measured:F1} bytes allocated per frame");
        Console.WriteLine($"  game step: {StepTimes.Describe(stepTicks)}; slowest allowed {1e6 / Fps / 4:F0} µs (a quarter of a frame)");
        Console.WriteLine($"  garbage collections while measured: gen0 {gcs.Gen0}, gen1 {gcs.Gen1}, gen2 {gcs.Gen2}");
        Console.WriteLine($"  frames that allocated: {allocatingFrames} of {measured}");
        Console.WriteLine($"  whole run: {(double)all / frames:F1} bytes per frame; peak live scene objects {peakObjects}, at the end {host.Runtime.ObjectCount}");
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

    private static (HeadlessHost, MainSceneContext) BuildWorld(PreferenceStore? prefs)
    {
        var host = new HeadlessHost(seed: 7, prefs: prefs);
        GameManager.Instance = null;
        GameManager.hasProtection = false;
        GameManager.boost = 0f;
        ChunkGenerator.activeChuncks.Clear();
        MainSceneContext? ctx = null;
        GameManager? gm = null;
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Drive", () =>
        {
            ctx = new MainSceneContext { Canvas = Ui.Canvas("Canvas"), OverlayCanvas = Ui.Canvas("Overlay Canvas", 50) };
            CarCatalog.Build(ctx);
            // A bare controller: the car reads its prices, the traffic its models, the coins its text and sound.
            var go = new GameObject("Game Manager");
            gm = go.AddComponent<GameManager>();
            gm.enabled = false;
            gm.allCars = ctx.AllCars;
            gm.carPrices = ctx.CarPrices;
            gm.coinsTxt = Ui.Text(ctx.Canvas.transform, "Coins", "0", At.TopLeft(0, 0, 100, 40));
            gm.coinSource = go.AddComponent<AudioSource>();
            DrivingScene.Build(ctx);
            gm.myCar = ctx.MyCarObject!;
        });
        host.LoadScene(0);
        GameManager.isMobileAds = false;
        GameManager.WEBGL = false;
        // The generators start before the controller is published, as in the game.
        host.Step(2);
        GameManager.Instance = gm;
        return (host, ctx!);
    }
}
