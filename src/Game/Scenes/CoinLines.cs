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
        var disc = Shapes.Part(coin.transform, "Disc", Shape.Cylinder, Vector3.Zero, new Vector3(0.85f, 0.12f, 0.85f), Gold, new Vector3(90, 0, 0));
        coin.AddComponent<CoinAnimator>().disc = disc.transform;
    }
}
