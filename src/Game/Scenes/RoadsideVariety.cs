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

    private static readonly Color[] Walls = Palette("#E8D9B5", "#B7C6D6", "#D9B8A0", "#C9D6B8", "#E3C4C4", "#D8D2C4");
    private static readonly Color[] Roofs = Palette("#A0442C", "#4B5563", "#7A3B2E", "#3F5E4A", "#5B4B8A");

    /// <summary>The seed of the chunk whose middle lies at <paramref name="z"/>: its number along the road.</summary>
    public static int SeedAt(float z) => (int)MathF.Round(z / RoadChunk.Length);

    protected override void Start() => Vary(SeedAt(transform.position.Z));

    public void Vary(int seed)
    {
        // A small generator of its own, so that a chunk copy that is made again allocates nothing.
        var random = new Sequence(unchecked((uint)seed * 2654435761u + 104729u));
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            var name = child.gameObject.name;
            if (name is not (RoadScenery.TreeName or RoadScenery.RockName or RoadScenery.HouseName)) continue;
            var p = child.localPosition;
            var side = p.X >= RoadChunk.CenterX ? 1f : -1f;
            var away = MathF.Abs(p.X - RoadChunk.CenterX) + random.Range(-2f, 6f);
            var along = Math.Clamp(p.Z + random.Range(-14f, 14f), -RoadChunk.Length / 2 + ClearOfEnds, RoadChunk.Length / 2 - ClearOfEnds);
            child.localPosition = new Vector3(RoadChunk.CenterX + side * MathF.Max(away, ClearOfRoad), p.Y, along);
            var size = name == RoadScenery.HouseName ? random.Range(0.9f, 1.15f) : random.Range(0.75f, 1.35f);
            child.localScale = new Vector3(size, size * random.Range(0.9f, 1.15f), size);
            child.localRotation = Euler.FromDegrees(0, random.Range(-25f, 25f), 0);
            if (name == RoadScenery.TreeName)
            {
                child.gameObject.SetActive(random.Range(0f, 1f) > 0.2f);
                Tint(child, "Crown", new Color(random.Range(0.14f, 0.3f), random.Range(0.38f, 0.55f), random.Range(0.16f, 0.26f)));
            }
            else if (name == RoadScenery.HouseName)
            {
                Tint(child, "Walls", Walls[random.Below(Walls.Length)]);
                Tint(child, "Roof", Roofs[random.Below(Roofs.Length)]);
            }
        }
    }

    private static Color[] Palette(params string[] hex) => Array.ConvertAll(hex, Color.Hex);

    /// <summary>A seeded stream of numbers (xorshift), the same for the same seed on every machine.</summary>
    private struct Sequence(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        private uint Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        public float Range(float min, float max) => min + (max - min) * ((Next() >> 8) / 16777216f);

        public int Below(int count) => (int)(Next() % (uint)count);
    }

    private static void Tint(Transform group, string part, Color color)
    {
        for (var i = 0; i < group.childCount; i++)
        {
            var c = group.GetChild(i);
            if (c.gameObject.name == part && c.GetComponent<MeshShape>() is { } shape) shape.color = color;
        }
    }
}
