using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Desktop.Diagnostics;

/// <summary>
/// A fixed moment of driving for judging the look (the hidden --scene road-day and road-night
/// switches): a road chunk, the player's car seen from the driving camera, a barrier across the
/// car's lane 16 m ahead and a traffic car beside it, under the day or the night sky. Nothing moves,
/// so every run draws the same picture.
/// </summary>
internal static class RoadLookScene
{
    public const string Day = "road-day", Night = "road-night";
    public const float BarrierZ = 16f;

    public static void Register(string name) => SceneManager.Register(0, name, () => Build(name == Night ? SkyThemes.Night : SkyThemes.Day));

    private static void Build(SkyMaterial sky)
    {
        RenderSettings.skybox = sky;
        RenderSettings.fog = true;
        var start = DrivingCar.StartPosition;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().fieldOfView = 87f;
        camera.transform.position = start + DrivingCamera.DriveOffset;
        camera.transform.rotation = Euler.FromDegrees(10f, 0f, 0f);

        RoadChunk.Build("Road Chunk").transform.position = new Vector3(0f, 0f, RoadChunk.Length / 2 - 20f);
        Car("Player Car", "Player", start, 0);
        Car("Traffic Car", "Obstacle", new Vector3(start.X + 3.3f, 0f, BarrierZ + 12f), 5);
        var barrier = EngineObject.Instantiate(RoadBarrier.Build(), new Vector3(start.X, 0f, BarrierZ), Quaternion.Identity);
        barrier.name = "Barrier";
    }

    private static void Car(string name, string tag, Vector3 at, int carNumber)
    {
        var car = new GameObject(name) { tag = tag };
        car.transform.position = at;
        var box = car.AddComponent<BoxCollider>();
        box.size = DrivingCar.ColliderSize;
        box.center = new Vector3(0, DrivingCar.ColliderSize.Y / 2, 0);
        // Car models are built as templates; the scene holds a copy.
        EngineObject.Instantiate(CarModel.Build(carNumber), car.transform);
    }
}
