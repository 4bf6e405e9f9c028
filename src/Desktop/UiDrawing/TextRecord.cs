using System.Text;
using System.Text.Json;

namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>
/// Where each label of the last frame was drawn: the box it was given, the ink its lines took and how
/// many lines it needed, in window pixels. Kept only when pictures are saved (bug reports, the window
/// tests), and written beside each picture, so that a text over another or a price broken over two
/// lines can be found without reading glyphs off the picture.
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
            Write(json, "inkOnScreen", turned ? TurnedBounds(label.transform, ink) : ink);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// The upright bounds of a rectangle once the turns of its element and every ancestor are applied,
    /// each about its own pivot, innermost first, counter-clockwise for a positive angle, as they are drawn.
    /// </summary>
    private static Rect TurnedBounds(Transform label, Rect r)
    {
        Span<Vector2> corners = [new(r.x, r.y), new(r.xMax, r.y), new(r.x, r.yMax), new(r.xMax, r.yMax)];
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
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            x0 = MathF.Min(x0, c.X);
            y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X);
            y1 = MathF.Max(y1, c.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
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
