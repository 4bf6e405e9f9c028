namespace EndlessDrive.Game.Scenes;

/// <summary>
/// One road chunk, 247.5 units long with its origin in the middle: asphalt wide enough for the car
/// between its lateral limits, lane markings, kerbs, shoulders, grass and roadside scenery. Only the low
/// far ground reaches past the chunk's ends (under the next chunk); every repeating element keeps its
/// spacing across the ends, so copies laid end to end make one seamless road.
/// </summary>
public static class RoadChunk
{
    public const float Length = 247.5f;
    public const float CenterX = -1.25f;
    public const float Width = 10f;
    private const float Half = Length / 2f;
    private const int DashesPerLine = 6;
    private const float DashLength = 10f;

    private static readonly Color Asphalt = new(0.2f, 0.21f, 0.24f);
    private static readonly Color Paint = new(0.95f, 0.95f, 0.9f);
    private static readonly Color Kerb = new(0.78f, 0.78f, 0.76f);
    private static readonly Color Shoulder = new(0.55f, 0.48f, 0.36f);
    private static readonly Color Grass = new(0.36f, 0.6f, 0.3f);
    /// <summary>
    /// The darker of the two shades the grass is mown in: darker in its green, not in its red, so it
    /// stays a grass colour rather than the bright green of the screens' buttons.
    /// </summary>
    private static readonly Color MownGrass = new(0.36f, 0.52f, 0.27f);

    /// <summary>
    /// Lengths along z of the bands the grass is mown in, light and dark by turns: uneven, so that at
    /// speed they rush past without seeming to stand still, an even count, so copies laid end to end
    /// keep alternating, and adding up to the chunk's length.
    /// </summary>
    internal static readonly float[] GrassBands = [13f, 8f, 16f, 10f, 7f, 14f, 11f, 9f, 17f, 8f, 12f, 15f, 7f, 10f, 13f, 9f, 16f, 8f, 11f, 11.5f, 12f, 10f];

    public const string GrassName = "Grass";

    /// <summary>
    /// Ground and road running on, a little lower, past the chunk's end: the next chunk covers them, and
    /// where it is not laid yet they carry the view into the fog instead of ending at the sky.
    /// </summary>
    /// <remarks>
    /// Beside the chunk it lies only outside the mown grass (a little under its edge, so no seam
    /// opens between them): under the grass and the road it would be drawn for nothing, and the
    /// software renderer pays for every layer of ground it is given, hidden or not.
    /// </remarks>
    private static void FarGround(Transform t)
    {
        const float reach = 480f, wide = 600f;
        var far = Grass.Scale(0.92f);
        Shapes.Box(t, "Far Ground", new Vector3(CenterX, -0.35f, Half + reach / 2), new Vector3(wide, 0.1f, reach), far);
        const float inner = GrassReach - 8f, strip = wide / 2 - inner;
        for (var side = -1; side <= 1; side += 2)
            Shapes.Box(t, "Far Ground", new Vector3(CenterX + side * (inner + strip / 2), -0.35f, 0), new Vector3(strip, 0.1f, Length), far);
        Shapes.Box(t, "Far Road", new Vector3(CenterX, -0.25f, Half + reach / 2), new Vector3(Width, 0.1f, reach), Asphalt);
    }

    /// <summary>How far the mown grass reaches from the road's middle to either side.</summary>
    private const float GrassReach = 120f;

    /// <summary>Where the grass begins beside the road: under the shoulder's outer half, so no seam shows at its edge.</summary>
    private const float GrassFrom = Width / 2 + 2f;

    /// <summary>
    /// The ground beside the road in bands across it, two shades of green by turns: the one thing
    /// out there that moves past the whole time, so it tells the speed as the road does. Flat, as
    /// the ground, on either side of the road and not under it: the front face of a slab would be
    /// a sliver across the whole view, and grass under the road would be drawn for nothing.
    /// </summary>
    private static void MownGrassBands(Transform t)
    {
        const float across = GrassReach - GrassFrom;
        var z = -Half;
        for (var i = 0; i < GrassBands.Length; i++)
        {
            var length = GrassBands[i];
            for (var side = -1; side <= 1; side += 2)
                Shapes.Part(t, GrassName, Shape.Plane, new Vector3(CenterX + side * (GrassFrom + across / 2), -0.03f, z + length / 2),
                    new Vector3(across, 1f, length), i % 2 == 0 ? Grass : MownGrass);
            z += length;
        }
    }

    public static GameObject Build(string name)
    {
        var chunk = Shapes.Group(null, name);
        var t = chunk.transform;
        MownGrassBands(t);
        Shapes.Box(t, "Asphalt", new Vector3(CenterX, -0.05f, 0), new Vector3(Width, 0.1f, Length), Asphalt);
        for (var side = -1; side <= 1; side += 2)
        {
            Shapes.Box(t, "Edge Line", new Vector3(CenterX + side * (Width / 2 - 0.4f), 0.005f, 0), new Vector3(0.18f, 0.02f, Length), Paint);
            Shapes.Box(t, "Kerb", new Vector3(CenterX + side * (Width / 2 + 0.25f), 0.08f, 0), new Vector3(0.5f, 0.2f, Length), Kerb);
            Shapes.Box(t, "Shoulder", new Vector3(CenterX + side * (Width / 2 + 1.5f), -0.03f, 0), new Vector3(2f, 0.06f, Length), Shoulder);
        }

        // Three lanes; dashes sit a whole period apart, also across the seam to the next chunk.
        const float period = Length / DashesPerLine;
        foreach (var x in (ReadOnlySpan<float>)[CenterX - Width / 6, CenterX + Width / 6])
            for (var i = 0; i < DashesPerLine; i++)
                Shapes.Box(t, "Dash", new Vector3(x, 0.005f, -Half + period * (i + 0.5f)), new Vector3(0.16f, 0.02f, DashLength), Paint);

        RoadScenery.Build(t);
        FarGround(t);
        return chunk;
    }
}
