namespace EndlessDrive.Game.Scenes;

/// <summary>The game controller, the menus, the hero and the menu environment.</summary>
public static class MenuScene
{
    public static void CreateController(MainSceneContext ctx) { }
    public static void Build(MainSceneContext ctx) { }
}
