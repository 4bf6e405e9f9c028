namespace EndlessDrive.Game.Scenes;

/// <summary>The ad components and the stand-ins for the ad service and the hosting page.</summary>
public static class AdsScene
{
    public static void Build(MainSceneContext ctx) { }
}
