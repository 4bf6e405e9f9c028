using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The two coin line templates: straight, and a curve that swings across about one lane and a half.</summary>
public static class CoinLines
{
    public const int CoinsPerLine = 9;
    public const float Spacing = 2.5f;
    /// <summary>How far the curved line swings toward +x (a mirrored copy swings toward -x).</summary>
    public const float CurveSwing = 3f;
    public static readonly Vector3 CoinSize = new(1.1f, 1.1f, 0.5f);
    private static readonly Color Gold = Color.Hex("#FFC93C");
    private static readonly Color Rim = Color.Hex("#E3A019");
    private static readonly Color Emblem = Color.Hex("#F0AE1E");
    private static readonly Color Glint = Color.Hex("#FFF4C2");

    public static GameObject Straight() => Line("Coin Line", _ => 0f);

    /// <summary>A lane change: flat at both ends, steepest in the middle.</summary>
    public static GameObject Curved() =>
        Line("Curved Coin Line", i => CurveSwing * 0.5f * (1f - MathF.Cos(MathF.PI * i / (CoinsPerLine - 1))));

    private static GameObject Line(string name, Func<int, float> xAt)
    {
        var line = new GameObject(name);
        for (var i = 0; i < CoinsPerLine; i++) Coin(line.transform, new Vector3(xAt(i), 0, i * Spacing));
        return line.AsTemplate();
    }

    private static void Coin(Transform line, Vector3 at)
    {
        var coin = Shapes.Group(line, "Coin", at);
        var box = coin.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = CoinSize;
        coin.AddComponent<ACoin>();
        // A lit rim around faces that shine by themselves: metal by day, and still gold at night.
        var disc = Shapes.Part(coin.transform, "Disc", Shape.Cylinder, Vector3.Zero, new Vector3(0.85f, 0.12f, 0.85f), Rim, new Vector3(90, 0, 0));
        var d = disc.transform;
        Glowing(Shapes.Part(d, "Face", Shape.Cylinder, Vector3.Zero, new Vector3(0.68f, 0.14f, 0.68f), Gold));
        Glowing(Shapes.Part(d, "Emblem", Shape.Cylinder, Vector3.Zero, new Vector3(0.36f, 0.15f, 0.36f), Emblem));
        Glowing(Shapes.Part(d, "Glint", Shape.Box, new Vector3(-0.12f, 0f, 0.1f), new Vector3(0.07f, 0.16f, 0.42f), Glint, new Vector3(0, 40, 0)));
        coin.AddComponent<CoinAnimator>().disc = d;
    }

    private static void Glowing(GameObject part) => part.GetComponent<MeshShape>()!.emissive = true;

    /// <summary>A pool of glitter bits for picked-up coins, shared by every coin line.</summary>
    public static CoinSparkles Sparkles()
    {
        var root = new GameObject("Coin Sparkles");
        var s = root.AddComponent<CoinSparkles>();
        var bits = new MeshShape[36];
        for (var i = 0; i < bits.Length; i++)
        {
            var bit = Shapes.Part(root.transform, "Sparkle", Shape.Box, Vector3.Zero, new Vector3(0.18f), i % 3 == 0 ? Color.White : Glint);
            var shape = bit.GetComponent<MeshShape>()!;
            shape.emissive = true;
            bit.SetActive(false);
            bits[i] = shape;
        }
        s.bits = bits;
        return s;
    }
}
