using EndlessDrive.Desktop.Rendering;
using Raylib_cs;

namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>Flat screen shapes in window pixels: rounded rectangles, pills, circles and their outlines.</summary>
internal static class Shapes2D
{
    public static Rectangle Px(Rect r, float scale) => new(r.x * scale, r.y * scale, r.width * scale, r.height * scale);

    public static void RoundedRect(Rectangle r, float radius, RlColor color)
    {
        if (color.A == 0 || r.Width <= 0 || r.Height <= 0) return;
        var roundness = Roundness(r, radius);
        if (roundness <= 0f) FlatDraw.Rectangle(r, color);
        else FlatDraw.RoundedRectangle(r, roundness, color);
    }

    public static void RoundedOutline(Rectangle r, float radius, float thickness, RlColor color)
    {
        if (color.A == 0 || thickness <= 0f || r.Width <= 0 || r.Height <= 0) return;
        var roundness = Roundness(r, radius);
        if (roundness <= 0f) FlatDraw.RectangleLines(r, thickness, color);
        else FlatDraw.RoundedLines(r, roundness, thickness, color);
    }

    public static void Circle(Vector2 center, float radius, RlColor color)
    {
        if (color.A == 0 || radius <= 0) return;
        FlatDraw.Circle(center, radius, color);
    }

    public static void Ring(Vector2 center, float radius, float thickness, RlColor color)
    {
        if (color.A == 0 || thickness <= 0 || radius <= 0) return;
        FlatDraw.Ring(center, MathF.Max(0, radius - thickness), radius, color);
    }

    /// <summary>A small downward triangle (a dropdown's arrow) centred on a point.</summary>
    public static void ArrowDown(Vector2 c, float size, RlColor color)
    {
        var h = size * 0.5f;
        // Counter-clockwise on screen, as the library wants.
        FlatDraw.Triangle(new Vector2(c.X - size * 0.6f, c.Y - h * 0.6f), new Vector2(c.X, c.Y + h * 0.7f), new Vector2(c.X + size * 0.6f, c.Y - h * 0.6f), color);
    }

    /// <summary>The library's roundness: the corner radius as a fraction of half the shorter side.</summary>
    private static float Roundness(Rectangle r, float radius)
    {
        if (radius < 0.5f) return 0f;
        return Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
    }
}
