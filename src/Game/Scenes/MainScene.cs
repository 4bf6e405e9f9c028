namespace EndlessDrive.Game.Scenes;

/// <summary>The game's scenes: the main scene (build index 0).</summary>
public static class GameScenes
{
    public const int MainSceneIndex = 0;
    public const string MainSceneName = "Main";

    /// <summary>Registers the game's scenes with the engine.</summary>
    public static void Register()
    {
        SceneManager.Register(MainSceneIndex, MainSceneName, () => BuildMain());
        SceneManager.Register(RaceScene.SceneIndex, RaceScene.SceneName, () => RaceScene.Build());
    }

    /// <summary>
    /// Builds the main scene. Components take their first-frame steps in the order they were created,
    /// so the game controller is created first: the car, the road and the ads read its start-up state.
    /// </summary>
    public static MainSceneContext BuildMain()
    {
        var ctx = new MainSceneContext
        {
            Canvas = Ui.Canvas("Canvas", 0),
            OverlayCanvas = Ui.Canvas("Overlay Canvas", 50),
        };
        CarCatalog.Build(ctx);
        MenuScene.CreateController(ctx);
        DrivingScene.Build(ctx);
        AdsScene.Build(ctx);
        MenuScene.Build(ctx);
        CloudScene.Build(ctx);
        return ctx;
    }
}
