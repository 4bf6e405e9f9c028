namespace EndlessDrive.Game.Scenes;

/// <summary>The player car with its HUD and game-over panel, the camera rig, the road and the obstacle generator.</summary>
public static class DrivingScene
{
    public static void Build(MainSceneContext ctx)
    {
        DrivingCamera.Build(ctx);
        DrivingCar.Build(ctx);
        RoadGenerators.Build(ctx);
    }
}
