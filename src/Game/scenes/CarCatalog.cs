namespace EndlessDrive.Game.Scenes;

/// <summary>The car models (one template per car number) and their prices.</summary>
public static class CarCatalog
{
    public static void Build(MainSceneContext ctx) { }
}
