using System.Text;
using System.Text.Json;

namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>
/// Where each label of the last frame was drawn: the box it was given, the ink its lines took (and
/// the corners of that ink once turned with its parents) and how many lines it needed, in window
/// pixels. Kept only when pictures are saved (bug reports, the window tests), and written beside
/// each picture, so that a text over another or a price broken over two lines can be found without
/// reading glyphs off the picture.
/// </summary>
internal sealed class TextRecord
{
    private readonly List<(Label Label, Rect Box, Rect Ink, int Lines)> drawn = new();

    public void Add(Label label, Rect box, Rect ink, int lines) => drawn.Add((label, box, ink, lines));

    public void Clear() => drawn.Clear();

    /// <summary>Writes the frame's labels in drawing order as JSON.</summary>
    public void Save(string path)
    {
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteNumber("width", Screen.width);
        json.WriteNumber("height", Screen.height);
        json.WriteStartArray("labels");
        foreach (var (label, box, ink, lines) in drawn)
        {
            if (label.IsDestroyed) continue;
            // A turned label (the wheel's slots, a tilted ribbon) is also given the bounds its ink takes on screen.
            var turned = false;
            for (var t = label.transform; t != null && !turned; t = t.parent) turned = t.localRotation.Z != 0f;
            json.WriteStartObject();
            json.WriteString("path", PathOf(label.transform));
            json.WriteString("text", RichText.Plain(label.text));
            json.WriteNumber("lines", lines);
            json.WriteBoolean("turned", turned);
            Write(json, "box", box);
            Write(json, "ink", ink);
            Span<Vector2> corners = [new(ink.x, ink.y), new(ink.xMax, ink.y), new(ink.xMax, ink.yMax), new(ink.x, ink.yMax)];
            if (turned) Turn(label.transform, corners);
            json.WriteStartArray("inkCorners");
            foreach (var c in corners)
            {
                json.WriteNumberValue(MathF.Round(c.X, 1));
                json.WriteNumberValue(MathF.Round(c.Y, 1));
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Moves the corners of a label's ink as the turns of its element and every ancestor move them,
    /// each about its own pivot, innermost first, counter-clockwise for a positive angle, as they are drawn.
    /// </summary>
    private static void Turn(Transform label, Span<Vector2> corners)
    {
        var scale = UIRect.ScaleFactor;
        for (var t = label; t != null; t = t.parent)
        {
            if (t.localRotation.Z == 0f || t.gameObject.GetComponent<UIRect>() is not { } ui) continue;
            var deg = Euler.ToDegrees(t.localRotation).Z;
            var a = (deg > 180f ? deg - 360f : deg) * MathF.PI / 180f;
            var box = ui.rect;
            var pivot = new Vector2(box.x + ui.pivot.X * box.width, box.y + ui.pivot.Y * box.height) * scale;
            var (sin, cos) = MathF.SinCos(a);
            for (var i = 0; i < corners.Length; i++)
            {
                var d = corners[i] - pivot;
                corners[i] = pivot + new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
            }
        }
    }

    private static void Write(Utf8JsonWriter json, string name, Rect r)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(MathF.Round(r.x, 1));
        json.WriteNumberValue(MathF.Round(r.y, 1));
        json.WriteNumberValue(MathF.Round(r.width, 1));
        json.WriteNumberValue(MathF.Round(r.height, 1));
        json.WriteEndArray();
    }

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p != null; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        var path = new StringBuilder();
        foreach (var n in names) path.Append(path.Length == 0 ? "" : "/").Append(n);
        return path.ToString();
    }
}
