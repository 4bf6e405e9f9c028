namespace EndlessDrive.Game.Scenes;

/// <summary>
/// Makes each copy of a road chunk its own stretch of roadside: when the copy first runs, its trees,
/// rocks and houses move a little along and away from the road, change size, and some trees are
/// left out, the leaves and walls take other shades. The seed is the chunk's place along the road,
/// so the same stretch always looks the same, and the game's random numbers are left alone.
/// Nothing moves onto the road, its shoulders or past the chunk's ends.
/// </summary>
public sealed class RoadsideVariety : Component
{
    /// <summary>How close to the road's middle line scenery may come, and how far from the chunk's ends it stays.</summary>
    public const float ClearOfRoad = RoadChunk.Width / 2 + 6f, ClearOfEnds = 6f;

    private static readonly string[] Walls = ["#E8D9B5", "#B7C6D6", "#D9B8A0", "#C9D6B8", "#E3C4C4", "#D8D2C4"];
    private static readonly string[] Roofs = ["#A0442C", "#4B5563", "#7A3B2E", "#3F5E4A", "#5B4B8A"];

    /// <summary>The seed of the chunk whose middle lies at <paramref name="z"/>: its number along the road.</summary>
    public static int SeedAt(float z) => (int)MathF.Round(z / RoadChunk.Length);

    protected override void Start() => Vary(SeedAt(transform.position.Z));

    public void Vary(int seed)
    {
        var random = new System.Random(unchecked(seed * 7919 + 104729));
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            var name = child.gameObject.name;
            if (name is not (RoadScenery.TreeName or RoadScenery.RockName or RoadScenery.HouseName)) continue;
            var p = child.localPosition;
            var side = p.X >= RoadChunk.CenterX ? 1f : -1f;
            var away = MathF.Abs(p.X - RoadChunk.CenterX) + Range(random, -2f, 6f);
            var along = Math.Clamp(p.Z + Range(random, -14f, 14f), -RoadChunk.Length / 2 + ClearOfEnds, RoadChunk.Length / 2 - ClearOfEnds);
            child.localPosition = new Vector3(RoadChunk.CenterX + side * MathF.Max(away, ClearOfRoad), p.Y, along);
            var size = name == RoadScenery.HouseName ? Range(random, 0.9f, 1.15f) : Range(random, 0.75f, 1.35f);
            child.localScale = new Vector3(size, size * Range(random, 0.9f, 1.15f), size);
            child.localRotation = Euler.FromDegrees(new Vector3(0, Range(random, -25f, 25f), 0));
            if (name == RoadScenery.TreeName)
            {
                child.gameObject.SetActive(random.NextDouble() > 0.2);
                Tint(child, "Crown", new Color(Range(random, 0.14f, 0.3f), Range(random, 0.38f, 0.55f), Range(random, 0.16f, 0.26f)));
            }
            else if (name == RoadScenery.HouseName)
            {
                Tint(child, "Walls", Color.Hex(Walls[random.Next(Walls.Length)]));
                Tint(child, "Roof", Color.Hex(Roofs[random.Next(Roofs.Length)]));
            }
        }
    }

    private static float Range(System.Random random, float min, float max) => min + (max - min) * (float)random.NextDouble();

    private static void Tint(Transform group, string part, Color color)
    {
        for (var i = 0; i < group.childCount; i++)
        {
            var c = group.GetChild(i);
            if (c.gameObject.name == part && c.GetComponent<MeshShape>() is { } shape) shape.color = color;
        }
    }
}
