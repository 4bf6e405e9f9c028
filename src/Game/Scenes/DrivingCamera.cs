using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The camera rig: a rig object that moves, with the main camera inside it.</summary>
public static class DrivingCamera
{
    /// <summary>Behind and above the car; the follow view looks straight ahead, so the height frames the car.</summary>
    public static readonly Vector3 DriveOffset = new(0f, 3.6f, -7.5f);
    /// <summary>Lower and closer while the start sequence runs, easing out to the driving offset.</summary>
    public static readonly Vector3 StartOffset = new(0f, 2.2f, -5.5f);

    public static MainCamera Build(MainSceneContext ctx)
    {
        var rig = Shapes.Group(null, "Camera Rig");
        var cam = Shapes.Group(rig.transform, "Main Camera");
        cam.tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 87f;
        camera.farClipPlane = 900f;

        var mainCamera = cam.AddComponent<MainCamera>();
        mainCamera.startOffset = StartOffset;
        mainCamera.currentOffset = StartOffset;
        mainCamera.offset = DriveOffset;
        // Menu views; the menu's builder places them for its own set.
        mainCamera.lobbyTarget = new Vector3(-1.25f, 2.4f, -7f);
        mainCamera.lobbyTargetRotation = new Vector3(10f, 0f, 0f);
        mainCamera.shopTarget = new Vector3(1.5f, 1.8f, -5f);
        mainCamera.shopTargetRotation = new Vector3(8f, -15f, 0f);
        mainCamera.pushupsTargetRotation = new Vector3(25f, 0f, 0f);
        rig.transform.position = mainCamera.lobbyTarget;
        cam.transform.rotation = Euler.FromDegrees(mainCamera.lobbyTargetRotation);
        ctx.CameraRig = mainCamera;
        return mainCamera;
    }
}
