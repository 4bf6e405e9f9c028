using EndlessDrive.Desktop.Rendering;
using Raylib_cs;

namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>
/// Frame rate and scene counts at the left, below the coin counter and the protection badge, for
/// play-testing; F3 shows and hides it.
/// </summary>
internal sealed class DebugOverlay(TextPainter text, bool visible)
{
    /// <summary>Where the overlay's box starts, in UI units: clear of the counter and the badge above it.</summary>
    public static readonly Vector2 Origin = new(24, 150);

    private static readonly Color Back = new(0f, 0f, 0f, 0.55f);
    private readonly char[] line1 = new char[96];
    private readonly char[] line2 = new char[96];
    private float smoothedMs = 8.3f;

    public bool Visible { get; private set; } = visible;

    /// <summary>Draws the overlay; <paramref name="drawCalls"/> are the last whole frame's.</summary>
    public void Draw(float deltaSeconds, int shapesDrawn, int shapeCount, int drawCalls)
    {
        if (Input.GetKeyDown(Key.F3)) Visible = !Visible;
        smoothedMs += (deltaSeconds * 1000f - smoothedMs) * 0.1f;
        if (!Visible) return;
        var rt = Runtime.Current;
        var n1 = Write(line1, "fps ", Raylib.GetFPS(), "   ms ", smoothedMs, "   shapes ", shapesDrawn, "/", shapeCount);
        Put(line1, ref n1, "   draw calls ");
        Number(line1, ref n1, drawCalls);
        var n2 = Write(line2, "objects ", rt.ObjectCount, "   timed ", rt.PendingTimedCalls, "   routines ", rt.RunningRoutines, "   colliders ", rt.ColliderCount);
        var scale = UIRect.ScaleFactor;
        // Sized as the text will be drawn: never below the legible minimum of a small window.
        var size = MathF.Max(16f, TextPainter.MinPixelSize / scale);
        var line = size * 1.375f;
        var width = MathF.Max(text.Measure(line1.AsSpan(0, n1), size), text.Measure(line2.AsSpan(0, n2), size)) + 20f;
        var (x, y) = (Origin.X, Origin.Y);
        Shapes2D.RoundedRect(Shapes2D.Px(new Rect(x, y, width, 2 * line + 8), scale), 8f * scale, Back.ToRl());
        text.DrawPlain(line1.AsSpan(0, n1), new Rect(x + 10, y + 4, width, line), size, Color.White, TextAlign.Left, scale);
        text.DrawPlain(line2.AsSpan(0, n2), new Rect(x + 10, y + 4 + line, width, line), size, Color.White, TextAlign.Left, scale);
    }

    private static int Write(Span<char> into, string a, float x, string b, float y, string c, int z, string d, int w)
    {
        var n = 0;
        Put(into, ref n, a);
        Number(into, ref n, x);
        Put(into, ref n, b);
        Number(into, ref n, y);
        Put(into, ref n, c);
        Number(into, ref n, z);
        Put(into, ref n, d);
        Number(into, ref n, w);
        return n;
    }

    private static void Put(Span<char> into, ref int n, string s)
    {
        if (n + s.Length > into.Length) return;
        s.AsSpan().CopyTo(into[n..]);
        n += s.Length;
    }

    private static void Number(Span<char> into, ref int n, float v)
    {
        var whole = MathF.Abs(v - MathF.Round(v)) < 1e-4f;
        if (v.TryFormat(into[n..], out var written, whole ? "0" : "0.0", System.Globalization.CultureInfo.InvariantCulture)) n += written;
    }
}
