using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// A frame with nothing in it: clear to the sky's colour and swap. What every frame costs before a
/// single shape is drawn (on a software renderer with multisampling, clearing and resolving the
/// samples is a good part of the frame), so the drawing's own cost is the rest.
/// </summary>
internal static class EmptyFrame
{
    public static void Run(PhaseClock clock)
    {
        clock.Start();
        var sky = RenderSettings.skybox ?? RenderSettings.DefaultSky;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(sky.Horizon.ToRl());
        clock.Lap(FramePhase.Scene);
        Raylib.EndDrawing();
        clock.Lap(FramePhase.Present);
    }
}
