namespace EndlessDrive.Game.Scenes;

/// <summary>The level names and the coins a balance must pass for each.</summary>
public static class MenuLevels
{
    public static readonly string[] Names =
    [
        "Learner", "Rookie", "Street Racer", "Road Runner", "Speed Demon", "Highway Hero",
        "Turbo Master", "Nitro King", "Road Legend", "Endless Champion", "Road God",
    ];

    public static readonly int[] Thresholds = [0, 100, 300, 700, 1500, 3000, 6000, 12000, 25000, 50000, 100000];
}
