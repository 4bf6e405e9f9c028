using System.Text.Json;

namespace EndlessDrive.Desktop.Tests.Support;

/// <summary>One label as the game drew it in a picture: its place in the scene, its text, and its boxes in window pixels.</summary>
public sealed record DrawnLabel(string Path, string Text, int Lines, bool Turned, float[] Box, float[] Ink, Vector2[] Corners)
{
    public override string ToString() => $"\"{Text.ReplaceLineEndings(" / ")}\" ({Path})";

    /// <summary>The ink lies inside the box it was given, give or take a pixel.</summary>
    public bool InkInsideBox => Ink[0] >= Box[0] - 1 && Ink[0] + Ink[2] <= Box[0] + Box[2] + 1;

    /// <summary>Whether the inks of two labels share more than a sliver, turned as they were drawn.</summary>
    public bool Touches(DrawnLabel other) => !Separated(Corners, other.Corners) && !Separated(other.Corners, Corners);

    // Two convex shapes are apart when the edges of one give an axis their shadows do not share.
    private static bool Separated(Vector2[] a, Vector2[] b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            var edge = a[(i + 1) % a.Length] - a[i];
            if (edge.LengthSquared() < 1e-6f) continue;
            var axis = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
            float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
            foreach (var p in a) { var d = Vector2.Dot(p, axis); aMin = MathF.Min(aMin, d); aMax = MathF.Max(aMax, d); }
            foreach (var p in b) { var d = Vector2.Dot(p, axis); bMin = MathF.Min(bMin, d); bMax = MathF.Max(bMax, d); }
            const float Sliver = 0.5f;
            if (aMax <= bMin + Sliver || bMax <= aMin + Sliver) return true;
        }
        return false;
    }
}

/// <summary>
/// The note the game writes beside each picture it saves (NAME.text.json): every label of that frame,
/// in drawing order, where its ink went and on how many lines.
/// </summary>
public sealed class DrawnTexts
{
    private DrawnTexts(int width, int height, IReadOnlyList<DrawnLabel> labels) => (Width, Height, Labels) = (width, height, labels);

    public int Width { get; }
    public int Height { get; }
    public IReadOnlyList<DrawnLabel> Labels { get; }

    /// <summary>The note beside a picture (its path ends in .png).</summary>
    public static DrawnTexts Beside(string picture)
    {
        var path = Path.ChangeExtension(picture, ".text.json");
        Assert.True(File.Exists(path), $"no note of the texts beside {picture}");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var labels = root.GetProperty("labels").EnumerateArray().Select(l =>
        {
            static float[] Numbers(JsonElement e) => e.EnumerateArray().Select(n => n.GetSingle()).ToArray();
            var c = Numbers(l.GetProperty("inkCorners"));
            return new DrawnLabel(l.GetProperty("path").GetString()!, l.GetProperty("text").GetString()!, l.GetProperty("lines").GetInt32(),
                l.GetProperty("turned").GetBoolean(), Numbers(l.GetProperty("box")), Numbers(l.GetProperty("ink")),
                [new(c[0], c[1]), new(c[2], c[3]), new(c[4], c[5]), new(c[6], c[7])]);
        }).ToList();
        return new DrawnTexts(root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), labels);
    }

    /// <summary>The labels drawn under an object whose path contains <paramref name="part"/> ("Lost Panel/Card").</summary>
    public IEnumerable<DrawnLabel> Under(string part) => Labels.Where(l => l.Path.Contains(part, StringComparison.Ordinal));

    /// <summary>Every pair of these labels whose inks touch: text over text.</summary>
    public static List<string> TextOverText(IEnumerable<DrawnLabel> labels)
    {
        var list = labels.ToList();
        var found = new List<string>();
        for (var i = 0; i < list.Count; i++)
            for (var j = i + 1; j < list.Count; j++)
                if (list[i].Touches(list[j])) found.Add($"{list[i]} over {list[j]}");
        return found;
    }
}
