using EndlessDrive.Desktop.Audio;
using EndlessDrive.Desktop.Devices;
using EndlessDrive.Desktop.Diagnostics;
using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Services;
using EndlessDrive.Desktop.UiDrawing;
using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// One frame after another until the game quits or the window closes: read input (or let the
/// automatic player write it), step the engine, follow its sounds, draw the scene and the screen
/// controls, save a requested picture, and keep to the game's frame rate.
/// </summary>
internal sealed class FrameLoop(
    GameWindow window, DesktopDevice device, IInputDriver? driver, ScreenshotTaker shots, bool uncapped, bool overlayVisible,
    AllocationProbe? probe = null)
{
    private readonly InputFrame frame = new();
    private readonly InputReader reader = new();
    private int appliedFrameRate = int.MinValue;
    private long stepT, sceneT, uiT, endT;
    private bool cursorShown = true;

    /// <summary>Runs the loop; returns the process's exit code.</summary>
    public int Run()
    {
        using var scene = new SceneRenderer();
        using var ui = new UiRenderer();
        using var audio = new AudioMirror();
        var overlay = new DebugOverlay(ui.Text, overlayVisible);
        var started = Raylib.GetTime();
        var framesDrawn = 0;
        while (!window.CloseRequested && !device.QuitRequested && !Application.QuitRequested)
        {
            probe?.AtFrameStart(framesDrawn);
            KeepFrameRate();
            var dt = Raylib.GetFrameTime();
            reader.Read(frame, readPointer: driver == null);
            driver?.FillInput(frame, dt);
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Runtime.Current.Step(dt, frame);
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp(); stepT += t1 - t0;
            audio.Sync();
            MirrorCursor();

            Raylib.BeginDrawing();
            var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            scene.Draw(frame.ScreenWidth, frame.ScreenHeight);
            Rlgl.DrawRenderBatchActive();
            var t3 = System.Diagnostics.Stopwatch.GetTimestamp(); sceneT += t3 - t2;
            ui.Draw();
            Rlgl.DrawRenderBatchActive();
            uiT += System.Diagnostics.Stopwatch.GetTimestamp() - t3;
            overlay.Draw(dt, scene.ShapesDrawn, scene.ShapeCount);
            framesDrawn++;
            shots.AfterDraw(framesDrawn, Raylib.GetTime() - started);
            var t4 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            endT += System.Diagnostics.Stopwatch.GetTimestamp() - t4;
            if (shots.Done) { Console.WriteLine($"step {stepT*1000.0/System.Diagnostics.Stopwatch.Frequency/framesDrawn:0.00} scene {sceneT*1000.0/System.Diagnostics.Stopwatch.Frequency/framesDrawn:0.00} ui {uiT*1000.0/System.Diagnostics.Stopwatch.Frequency/framesDrawn:0.00} end {endT*1000.0/System.Diagnostics.Stopwatch.Frequency/framesDrawn:0.00} ms"); return shots.ExitCode; }
        }
        return 0;
    }

    private void KeepFrameRate()
    {
        var wanted = uncapped ? 0 : Math.Max(0, Application.targetFrameRate);
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    private void MirrorCursor()
    {
        if (Cursor.visible == cursorShown) return;
        cursorShown = Cursor.visible;
        if (cursorShown) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }
}
