namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The roadside of a chunk: lamp posts at a fixed spacing, marker posts with reflectors close to the
/// kerb (they flick past and tell the speed), and trees, rocks and houses from a base table that
/// <see cref="RoadsideVariety"/> shuffles for every copy of the chunk, so no two stretches look alike.
/// The game's random numbers are left alone.
/// </summary>
public static class RoadScenery
{
    public const string TreeName = "Tree", RockName = "Rock", HouseName = "House", MarkerName = "Marker Post";
    public const int MarkersPerSide = 12;

    private const float LampSpacing = RoadChunk.Length / 4;
    private static readonly Color Pole = new(0.35f, 0.37f, 0.4f);
    private static readonly Color Lamp = new(1f, 0.93f, 0.7f);
    private static readonly Color Trunk = new(0.42f, 0.28f, 0.16f);
    private static readonly Color Leaves = new(0.2f, 0.45f, 0.22f);
    private static readonly Color Rock = new(0.5f, 0.5f, 0.52f);
    private static readonly Color Marker = new(0.92f, 0.92f, 0.9f);
    private static readonly Color Reflector = new(1f, 0.62f, 0.12f);

    // (x, z, size) of the trees; all well inside the chunk's ends.
    private static readonly (float X, float Z, float S)[] Trees =
    [
        (-12f, -100f, 1.1f), (9f, -64f, 1.3f), (-15f, -18f, 1.0f), (12f, 26f, 1.2f), (-11f, 71f, 1.4f), (15f, 108f, 1.0f),
        (18f, -112f, 1.5f), (-19f, -52f, 1.3f), (10f, 84f, 0.9f), (-13f, 35f, 1.2f), (-22f, 92f, 1.1f), (21f, 48f, 1.3f),
    ];

    private static readonly (float X, float Z, float S)[] Rocks = [(-10.5f, -45f, 1.2f), (9.5f, 52f, 0.9f), (-10f, 96f, 0.7f)];

    // (x, z, width, height, depth, wall colour, roof colour)
    private static readonly (float X, float Z, float W, float H, float D, string Wall, string Roof)[] Houses =
    [
        (-24f, -80f, 8f, 5f, 9f, "#E8D9B5", "#A0442C"), (22f, -5f, 7f, 8f, 7f, "#B7C6D6", "#4B5563"), (-26f, 60f, 9f, 4f, 8f, "#D9B8A0", "#7A3B2E"),
    ];

    public static void Build(Transform chunk)
    {
        for (var i = 0; i < 4; i++)
        {
            var z = -RoadChunk.Length / 2 + LampSpacing * (i + 0.5f);
            var side = i % 2 == 0 ? 1 : -1;
            var x = RoadChunk.CenterX + side * (RoadChunk.Width / 2 + 0.9f);
            Shadowed(Shapes.Part(chunk, "Lamp Post", Shape.Cylinder, new Vector3(x, 3f, z), new Vector3(0.16f, 6f, 0.16f), Pole));
            var head = Shadowed(Shapes.Box(chunk, "Lamp", new Vector3(x - side * 0.7f, 6f, z), new Vector3(1.5f, 0.16f, 0.4f), Lamp));
            head.GetComponent<MeshShape>()!.emissive = true;
        }
        // Marker posts a whole spacing apart, also across the seam to the next chunk.
        const float spacing = RoadChunk.Length / MarkersPerSide;
        for (var side = -1; side <= 1; side += 2)
            for (var i = 0; i < MarkersPerSide; i++)
            {
                var post = Shapes.Group(chunk, MarkerName,
                    new Vector3(RoadChunk.CenterX + side * (RoadChunk.Width / 2 + 2.9f), 0f, -RoadChunk.Length / 2 + spacing * (i + 0.5f)));
                Shadowed(Shapes.Box(post.transform, "Post", new Vector3(0, 0.5f, 0), new Vector3(0.14f, 1f, 0.14f), Marker));
                var glow = Shapes.Box(post.transform, "Reflector", new Vector3(0, 0.85f, 0), new Vector3(0.16f, 0.16f, 0.16f), Reflector);
                glow.GetComponent<MeshShape>()!.emissive = true;
            }
        foreach (var (x, z, s) in Trees)
        {
            var tree = Shapes.Group(chunk, TreeName, new Vector3(x, 0f, z));
            Shapes.Part(tree.transform, "Trunk", Shape.Cylinder, new Vector3(0, 0.8f * s, 0), new Vector3(0.35f, 1.6f, 0.35f) * s, Trunk);
            Shadowed(Shapes.Part(tree.transform, "Crown", Shape.Cone, new Vector3(0, 3.2f * s, 0), new Vector3(2.6f, 3.6f, 2.6f) * s, Leaves));
        }
        foreach (var (x, z, s) in Rocks)
        {
            var rock = Shapes.Group(chunk, RockName, new Vector3(x, 0f, z));
            Shadowed(Shapes.Box(rock.transform, "Stone", new Vector3(0, 0.25f * s, 0), new Vector3(1.4f, 0.8f, 1.1f) * s, Rock, new Vector3(8f, 35f * s, 12f)));
        }
        foreach (var (x, z, w, h, d, wall, roof) in Houses)
        {
            var house = Shapes.Group(chunk, HouseName, new Vector3(x, 0f, z));
            Shadowed(Shapes.Box(house.transform, "Walls", new Vector3(0, h / 2, 0), new Vector3(w, h, d), Color.Hex(wall)));
            Shapes.Box(house.transform, "Roof", new Vector3(0, h + 0.3f, 0), new Vector3(w + 0.8f, 0.6f, d + 0.8f), Color.Hex(roof));
        }
        chunk.gameObject.AddComponent<RoadsideVariety>();
    }

    /// <summary>The shape lays a soft shadow on the ground (one patch among all the others, no draw call of its own).</summary>
    private static GameObject Shadowed(GameObject part)
    {
        part.GetComponent<MeshShape>()!.castsShadow = true;
        return part;
    }
}
