using Raylib_cs;

namespace EndlessDrive.Desktop.Rendering;

/// <summary>What one flat drawing step over the scene does (see <see cref="FlatDraw"/>).</summary>
internal enum FlatKind : byte
{
    Rectangle, RoundedRectangle, RectangleLines, RoundedLines, Circle, Ring, Triangle, Texture, Line,
    BeginTurns, Turn, EndTurns, Clip, EndClip,
}

/// <summary>One flat drawing step, with what it needs: a box, up to four more numbers, a colour and a texture.</summary>
internal readonly record struct FlatCommand(FlatKind Kind, Rectangle Box, Vector4 More, RlColor Color, Texture2D Texture = default);

/// <summary>
/// The flat drawing over the scene (screen controls, text, speed streaks), step by step through the
/// drawing library. When <see cref="Recording"/> is set every step is also written down, so the
/// frame-rate benchmark can draw a frame's controls again without the game.
/// </summary>
internal static class FlatDraw
{
    private const int RingSegments = 48;

    /// <summary>When set, every step drawn is added to it.</summary>
    internal static List<FlatCommand>? Recording { get; set; }

    public static void Rectangle(Rectangle r, RlColor color) =>
        Do(new FlatCommand(FlatKind.Rectangle, r, default, color));

    public static void RoundedRectangle(Rectangle r, float roundness, RlColor color) =>
        Do(new FlatCommand(FlatKind.RoundedRectangle, r, new Vector4(roundness, 0, 0, 0), color));

    public static void RectangleLines(Rectangle r, float thickness, RlColor color) =>
        Do(new FlatCommand(FlatKind.RectangleLines, r, new Vector4(thickness, 0, 0, 0), color));

    public static void RoundedLines(Rectangle r, float roundness, float thickness, RlColor color) =>
        Do(new FlatCommand(FlatKind.RoundedLines, r, new Vector4(roundness, thickness, 0, 0), color));

    public static void Circle(Vector2 center, float radius, RlColor color) =>
        Do(new FlatCommand(FlatKind.Circle, default, new Vector4(center, radius, 0), color));

    /// <summary>A whole ring between two radii.</summary>
    public static void Ring(Vector2 center, float inner, float outer, RlColor color) =>
        Do(new FlatCommand(FlatKind.Ring, default, new Vector4(center, inner, outer), color));

    /// <summary>A triangle whose corners go counter-clockwise on the screen.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RlColor color) =>
        Do(new FlatCommand(FlatKind.Triangle, new Rectangle(a.X, a.Y, b.X, b.Y), new Vector4(c, 0, 0), color));

    /// <summary>Part of a texture (a glyph of a font) stretched over a box on the screen.</summary>
    public static void Texture(Texture2D texture, Rectangle source, Rectangle dest, RlColor tint) =>
        Do(new FlatCommand(FlatKind.Texture, dest, new Vector4(source.X, source.Y, source.Width, source.Height), tint, texture));

    public static void Line(Vector2 from, Vector2 to, float thickness, RlColor color) =>
        Do(new FlatCommand(FlatKind.Line, new Rectangle(from.X, from.Y, to.X, to.Y), new Vector4(thickness, 0, 0, 0), color));

    /// <summary>What follows is drawn turned by the <see cref="Turn"/>s that come next, until <see cref="EndTurns"/>.</summary>
    public static void BeginTurns() => Do(new FlatCommand(FlatKind.BeginTurns, default, default, default));

    /// <summary>Turns what follows by <paramref name="degrees"/> (clockwise on the screen) about <paramref name="pivot"/>, inside the turns already given.</summary>
    public static void Turn(Vector2 pivot, float degrees) =>
        Do(new FlatCommand(FlatKind.Turn, default, new Vector4(pivot, degrees, 0), default));

    public static void EndTurns() => Do(new FlatCommand(FlatKind.EndTurns, default, default, default));

    /// <summary>Only what falls inside the box shows, until <see cref="EndClip"/>.</summary>
    public static void Clip(int x, int y, int width, int height) =>
        Do(new FlatCommand(FlatKind.Clip, new Rectangle(x, y, width, height), default, default));

    public static void EndClip() => Do(new FlatCommand(FlatKind.EndClip, default, default, default));

    private static void Do(in FlatCommand step)
    {
        Recording?.Add(step);
        Draw(step);
    }

    /// <summary>Draws recorded steps again, as they were drawn.</summary>
    public static void Replay(List<FlatCommand> steps)
    {
        foreach (var s in steps) Draw(s);
    }

    /// <summary>What each step does in the drawing library.</summary>
    private static void Draw(in FlatCommand s)
    {
        var (r, m) = (s.Box, s.More);
        switch (s.Kind)
        {
            case FlatKind.Rectangle: Raylib.DrawRectangleRec(r, s.Color); break;
            case FlatKind.RoundedRectangle: Raylib.DrawRectangleRounded(r, m.X, 0, s.Color); break;
            case FlatKind.RectangleLines: Raylib.DrawRectangleLinesEx(r, m.X, s.Color); break;
            case FlatKind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(r, m.X, 0, m.Y, s.Color); break;
            case FlatKind.Circle: Raylib.DrawCircleV(new Vector2(m.X, m.Y), m.Z, s.Color); break;
            case FlatKind.Ring: Raylib.DrawRing(new Vector2(m.X, m.Y), m.Z, m.W, 0, 360, RingSegments, s.Color); break;
            case FlatKind.Triangle: Raylib.DrawTriangle(new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), new Vector2(m.X, m.Y), s.Color); break;
            case FlatKind.Texture: Raylib.DrawTexturePro(s.Texture, new Rectangle(m.X, m.Y, m.Z, m.W), r, Vector2.Zero, 0f, s.Color); break;
            case FlatKind.Line: Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.Width, r.Height), m.X, s.Color); break;
            case FlatKind.BeginTurns: Rlgl.PushMatrix(); break;
            case FlatKind.Turn:
                Rlgl.Translatef(m.X, m.Y, 0f);
                Rlgl.Rotatef(m.Z, 0f, 0f, 1f);
                Rlgl.Translatef(-m.X, -m.Y, 0f);
                break;
            case FlatKind.EndTurns: Rlgl.PopMatrix(); break;
            case FlatKind.Clip:
                // Clipping flushes the batch; ours goes first, so its draw calls are counted.
                ScreenBatch.FlushCurrent();
                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
                break;
            case FlatKind.EndClip:
                ScreenBatch.FlushCurrent();
                Raylib.EndScissorMode();
                break;
        }
    }
}
