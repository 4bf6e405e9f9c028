using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: the theme's top colour fading to its horizon colour at the horizon
/// line, and what hangs in it: by day a sun and slowly drifting clouds, at sunset a low, large sun
/// and glowing clouds, at night a moon and twinkling stars. Everything sits above the horizon.
/// </summary>
internal static class SkyBackdrop
{
    private const int Stars = 160, Clouds = 6;

    /// <summary>
    /// Clears to the horizon colour and, when <paramref name="gradient"/> is on, draws the fade and the
    /// sky's lights above it. With <paramref name="plain"/> the opaque part goes out at once through
    /// it, without blending; the halo round the sun or the moon is left in the batch for the caller's flush.
    /// </summary>
    public static void Draw(SkyMaterial sky, in CameraView? view, int width, int height, bool gradient = true, float night = 0f, float time = 0f,
        PlainColorShader? plain = null)
    {
        var top = sky.Top.ToRl();
        var horizon = sky.Horizon.ToRl();
        Raylib.ClearBackground(horizon);
        if (!gradient) return;
        var line = view is { } v ? v.HorizonY(height) : height * 0.6f;
        var lights = line >= height * 0.08f;
        var dark = night >= 0.5f;
        var own = plain is { Valid: true };
        if (own)
        {
            ScreenBatch.FlushCurrent();
            Raylib.BeginShaderMode(plain!.Shader);
        }
        // Keep some gradient in view even when the camera looks down steeply.
        var y = (int)Math.Clamp(line, height * 0.25f, height);
        Raylib.DrawRectangleGradientV(0, 0, width, y, top, horizon);
        if (lights && dark) DrawNight(width, height, line, time);
        else if (lights) DrawDay(sky, width, height, line, time);
        if (own)
        {
            // The blending state counts when the batch is sent, so it is sent here.
            Rlgl.DisableColorBlend();
            ScreenBatch.FlushCurrent();
            Rlgl.EnableColorBlend();
            Raylib.EndShaderMode();
        }
        // Only the halo round the sun or the moon is see-through.
        if (lights) DrawHalo(sky, width, height, line, dark);
    }

    private static void DrawNight(int width, int height, float line, float time)
    {
        var top = new Vector3(6, 10, 28);
        for (var i = 0; i < Stars; i++)
        {
            var x = Hash(i, 1) * width;
            var y = Hash(i, 2) * (line - 6f);
            var twinkle = 0.55f + 0.45f * MathF.Sin(time * (1.5f + 2f * Hash(i, 3)) + i);
            var size = Hash(i, 4) > 0.85f ? 2.4f : 1.4f;
            var c = Vector3.Lerp(top, new Vector3(235, 240, 255), twinkle);
            Raylib.DrawRectangleV(new Vector2(x, y), new Vector2(size, size), new RlColor((int)c.X, (int)c.Y, (int)c.Z, 255));
        }
        var (moon, r) = Light(width, height, line, sunset: false);
        Raylib.DrawCircleV(moon, r, new RlColor(236, 240, 250, 255));
        Raylib.DrawCircleV(moon + new Vector2(r * 0.35f, -r * 0.2f), r * 0.22f, new RlColor(205, 212, 228, 255));
    }

    private static void DrawDay(SkyMaterial sky, int width, int height, float line, float time)
    {
        var sunset = sky.SunIntensity < 0.95f;
        var (sun, r) = Light(width, height, line, sunset);
        Raylib.DrawCircleV(sun, r, sunset ? new RlColor(255, 200, 120, 255) : new RlColor(255, 252, 235, 255));

        var puff = sunset ? new RlColor(244, 176, 160, 255) : new RlColor(250, 252, 255, 255);
        var under = sunset ? new RlColor(214, 140, 150, 255) : new RlColor(222, 233, 245, 255);
        var span = width + 400f;
        for (var i = 0; i < Clouds; i++)
        {
            var scale = height * (0.03f + 0.025f * Hash(i, 5));
            var x = (Hash(i, 6) * span - time * (4f + 6f * Hash(i, 7))) % span;
            if (x < 0) x += span;
            x -= 200f;
            // Below the distance and the coin counter at the top, above the horizon.
            var high = height * 0.19f + scale;
            var low = line - scale * 1.6f;
            if (low < high) continue;
            var y = high + Hash(i, 8) * (low - high) * 0.7f;
            // Rounded shapes of few corners: a cloud of 36-sided ellipses costs the software renderer milliseconds.
            Pill(x - scale * 2.3f, y - scale * 0.1f, scale * 4.6f, scale * 1.1f, under);
            Pill(x - scale * 1.9f, y - scale * 0.75f, scale * 2.2f, scale * 1.5f, puff);
            Pill(x - scale * 0.5f, y - scale * 1.3f, scale * 2.2f, scale * 2.0f, puff);
            Pill(x + scale * 0.5f, y - scale * 0.8f, scale * 1.8f, scale * 1.5f, puff);
        }
    }

    private static void Pill(float x, float y, float w, float h, RlColor color) =>
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 1f, 4, color);

    private static void DrawHalo(SkyMaterial sky, int width, int height, float line, bool dark)
    {
        var sunset = !dark && sky.SunIntensity < 0.95f;
        var (at, r) = Light(width, height, line, sunset);
        var halo = dark ? new RlColor(200, 215, 255, 36) : sunset ? new RlColor(255, 190, 120, 48) : new RlColor(255, 250, 225, 44);
        Raylib.DrawCircleV(at, r * 2f, halo);
    }

    /// <summary>Where the sun (or the moon) stands and how big it is: high on the right by day and at night, low and large at sunset.</summary>
    private static (Vector2 At, float Radius) Light(int width, int height, float line, bool sunset) => sunset
        ? (new Vector2(width * 0.72f, line - height * 0.07f), height * 0.07f)
        : (new Vector2(width * 0.81f, MathF.Min(height * 0.15f, line * 0.45f)), height * 0.04f);

    /// <summary>A fixed number in [0, 1) for each (item, purpose), the same on every frame and machine.</summary>
    internal static float Hash(int item, int purpose)
    {
        var h = (uint)item * 0x9E3779B1u ^ (uint)purpose * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
