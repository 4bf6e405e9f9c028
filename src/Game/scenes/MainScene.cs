namespace EndlessDrive.Game.Scenes;

/// <summary>The game's scenes: the main scene (build index 0).</summary>
public static class GameScenes
{
    public const int MainSceneIndex = 0;
    public const string MainSceneName = "Main";

    /// <summary>Registers the game's scenes with the engine.</summary>
    public static void Register() => SceneManager.Register(MainSceneIndex, MainSceneName, () => BuildMain());

    /// <summary>Builds the main scene: shared canvases, the car models, then the driving, ads and menu parts.</summary>
    public static MainSceneContext BuildMain()
    {
        var ctx = new MainSceneContext
        {
            Canvas = Ui.Canvas("Canvas", 0),
            OverlayCanvas = Ui.Canvas("Overlay Canvas", 50),
        };
        PlaceholderScene.Build(ctx);
        return ctx;
    }
}
