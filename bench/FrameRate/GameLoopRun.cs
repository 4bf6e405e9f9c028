using System.Diagnostics;
using EndlessDrive.Desktop.Audio;
using EndlessDrive.Desktop.Devices;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.UiDrawing;
using EndlessDrive.Engine;
using EndlessDrive.Game.Driving;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>One frame of the scene as drawn: the camera and every shape, for the bare loop to draw again.</summary>
internal sealed record SceneSnapshot(CameraView View, IReadOnlyList<ShapeDraw> Shapes);

internal sealed record GameResult(int Frames, double Seconds, double AverageShapes, PhaseClock Phases, SceneSnapshot Snapshot, int Crashes)
{
    public double Fps => Frames / Seconds;
}

/// <summary>
/// The game's own frame, step for step as the executable runs it: input and the automatic player,
/// the engine step, sound, the scene, the screen controls, then the swap. The automatic player
/// presses PLAY; counting starts once the car has driven through the warm-up.
/// </summary>
internal static class GameLoopRun
{
    private const double MaxSecondsToDrive = 40;

    public static GameResult? Measure(double warmup, double seconds)
    {
        GameHarness.LoadMainScene();
        using var scene = new SceneRenderer();
        using var ui = new UiRenderer();
        using var audio = new AudioMirror();
        var reader = new InputReader();
        var frame = new InputFrame();
        var bot = new Game.Bot.AutoPlayer(GameHarness.Bot);
        ui.DrawLabels = Environment.GetEnvironmentVariable("NOTEXT") == null;
        Raylib.SetTargetFPS(0);

        var clock = new PhaseClock();
        var recording = new List<ShapeDraw>();
        SceneSnapshot? snapshot = null;
        var started = Stopwatch.GetTimestamp();
        long measureFrom = 0;
        double drivenSince = -1;
        int frames = 0, crashesBefore = 0;
        long shapes = 0;
        while (!Raylib.WindowShouldClose())
        {
            var now = Stopwatch.GetElapsedTime(started).TotalSeconds;
            var measuring = measureFrom != 0;
            if (measuring && Stopwatch.GetElapsedTime(measureFrom).TotalSeconds >= seconds) break;
            if (!measuring)
            {
                if (drivenSince < 0 && GameObject.Find("MyCar")?.GetComponent<MyCar>() is { isDriving: true }) drivenSince = now;
                if (drivenSince < 0 && now > MaxSecondsToDrive)
                {
                    Console.Error.WriteLine($"The automatic player did not get the car driving within {MaxSecondsToDrive} s.");
                    return null;
                }
                if (drivenSince >= 0 && now - drivenSince >= warmup)
                {
                    measureFrom = Stopwatch.GetTimestamp();
                    crashesBefore = bot.CrashesSeen;
                    measuring = true;
                }
            }
            // One frame in the middle of the measurement is kept for the bare loop.
            var keep = measuring && snapshot == null && Stopwatch.GetElapsedTime(measureFrom).TotalSeconds >= seconds / 2;
            scene.Recording = keep ? recording : null;

            clock.Start();
            var dt = Raylib.GetFrameTime();
            reader.Read(frame, readPointer: false);
            bot.FillInput(frame, dt);
            Lap(clock, measuring, 0);
            Runtime.Current.Step(dt, frame);
            Lap(clock, measuring, 1);
            audio.Sync();
            Lap(clock, measuring, 2);
            Raylib.BeginDrawing();
            if (Environment.GetEnvironmentVariable("NOSCENE") == null) scene.Draw(frame.ScreenWidth, frame.ScreenHeight);
            Lap(clock, measuring, 3);
            if (Environment.GetEnvironmentVariable("NOUI") == null) ui.Draw();
            Lap(clock, measuring, 4);
            // Pictures the automatic player asks for are not saved here.
            while (ScreenCapture.TryTake(out _)) { }
            Raylib.EndDrawing();
            Lap(clock, measuring, 5);

            if (keep && Camera.main is { } camera) snapshot = new SceneSnapshot(CameraView.From(camera), recording.ToArray());
            if (!measuring) continue;
            frames++;
            shapes += scene.ShapesDrawn;
        }
        if (frames == 0 || snapshot == null) return null;
        var elapsed = Stopwatch.GetElapsedTime(measureFrom).TotalSeconds;
        return new GameResult(frames, elapsed, shapes / (double)frames, clock, snapshot, bot.CrashesSeen - crashesBefore);
    }

    private static void Lap(PhaseClock clock, bool measuring, int phase)
    {
        if (measuring) clock.Lap(phase);
        else clock.Start();
    }
}
