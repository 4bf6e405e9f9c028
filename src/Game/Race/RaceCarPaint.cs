namespace EndlessDrive.Game.Race;

/// <summary>
/// Tells two cars of one model apart: the second car's paint (every part in the colour of its body)
/// takes the colour across the wheel from it, or the game's blue when the paint is nearly grey.
/// </summary>
public static class RaceCarPaint
{
    public const string BODY = "Body";

    /// <summary>Repaints <paramref name="model"/>'s body colour as its twin colour; false when it has no body.</summary>
    public static bool Tint(GameObject model)
    {
        var shapes = new List<MeshShape>();
        model.GetComponentsInChildren(shapes);
        var body = shapes.Find(s => s.gameObject.name == BODY);
        if (body == null) return false;
        var paint = body.color;
        var twin = TwinOf(paint);
        foreach (var shape in shapes)
            if (shape.color == paint) shape.color = twin;
        return true;
    }

    /// <summary>The paint across the colour wheel, as light as the original; grey paints become the game's blue.</summary>
    public static Color TwinOf(Color paint)
    {
        float max = MathF.Max(paint.r, MathF.Max(paint.g, paint.b)), min = MathF.Min(paint.r, MathF.Min(paint.g, paint.b));
        if (max - min < 0.2f) return Ui.Info with { a = paint.a };
        // Mirroring each channel between the extremes turns the hue half way round and keeps lightness and saturation.
        return new Color(max + min - paint.r, max + min - paint.g, max + min - paint.b, paint.a);
    }
}
