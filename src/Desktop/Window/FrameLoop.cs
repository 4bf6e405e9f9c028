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
    private bool cursorShown = true;

    /// <summary>Runs the loop; returns the process's exit code.</summary>
    public int Run()
    {
        using var scene = new SceneRenderer();
        using var ui = new UiRenderer();
        using var audio = new AudioMirror();
        var overlay = new DebugOverlay(ui.Text, overlayVisible);
        var saveNotice = new SaveNotice(ui.Text);
        var started = Raylib.GetTime();
        var framesDrawn = 0;
        while (!window.CloseRequested && !device.QuitRequested && !Application.QuitRequested)
        {
            probe?.AtFrameStart(framesDrawn);
            KeepFrameRate();
            window.Update();
            var dt = Raylib.GetFrameTime();
            reader.Read(frame, readPointer: driver == null);
            // The automatic player plays on whatever window has the focus.
            Application.isFocused = driver != null || Raylib.IsWindowFocused();
            driver?.FillInput(frame, dt);
            Runtime.Current.Step(dt, frame);
            audio.Sync();
            MirrorCursor();

            Raylib.BeginDrawing();
            scene.Draw(frame.ScreenWidth, frame.ScreenHeight);
            ui.Draw();
            saveNotice.Draw();
            overlay.Draw(dt, scene.ShapesDrawn, scene.ShapeCount);
            framesDrawn++;
            shots.AfterDraw(framesDrawn, Raylib.GetTime() - started);
            Raylib.EndDrawing();
            if (shots.Done) return shots.ExitCode;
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
