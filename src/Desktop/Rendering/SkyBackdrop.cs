using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>The sky behind the scene: the theme's top colour fading to its horizon colour at the horizon line.</summary>
internal static class SkyBackdrop
{
    /// <summary>Clears to the horizon colour and, when <paramref name="gradient"/> is on, draws the fade above it.</summary>
    public static void Draw(SkyMaterial sky, in CameraView? view, int width, int height, bool gradient = true)
    {
        var top = sky.Top.ToRl();
        var horizon = sky.Horizon.ToRl();
        Raylib.ClearBackground(horizon);
        if (!gradient) return;
        var line = view is { } v ? v.HorizonY(height) : height * 0.6f;
        // Keep some gradient in view even when the camera looks down steeply.
        var y = (int)Math.Clamp(line, height * 0.25f, height);
        Raylib.DrawRectangleGradientV(0, 0, width, y, top, horizon);
        // The sky is opaque: drawn now, without blending, it costs a plain write per pixel.
        Rlgl.DisableColorBlend();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}
