using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>
/// The game's headless driving world (<see cref="HeadlessDrivingWorld"/>) with fixed car prices and no
/// car models, and the touches, hits and lookups the driving tests use on it.
/// </summary>
internal sealed class DrivingWorld
{
    public static readonly int[] Prices = [0, 1000, 7500, 20000];

    private readonly HeadlessDrivingWorld world;

    public HeadlessHost Host => world.Host;
    public MainSceneContext Ctx => world.Ctx;
    public GameManager Gm => world.Gm;

    public MyCar Car => world.Car;
    public MainCamera Rig => world.Rig;
    public ChunkGenerator Chunks => world.Chunks;
    public ObstacleGenerator Obstacles => world.Obstacles;

    /// <param name="generators">false keeps the road and obstacle generators switched off, for tests of the car alone.</param>
    public DrivingWorld(bool generators = false, int seed = 1) =>
        world = new HeadlessDrivingWorld(generators, seed, Prices);

    /// <summary>Shows the car so that it starts, without driving yet; <paramref name="car"/> picks the price.</summary>
    public void ShowCar(int car = 0) => world.ShowCar(car);

    /// <summary>Puts the started car at a place and speed; with no acceleration the speed stays put.</summary>
    public void Place(Vector3 position, float speed, bool driving = true, bool keepSpeed = true) =>
        world.Place(position, speed, driving, keepSpeed);

    /// <summary>Presses the pointer (a touch begins, nothing moves yet).</summary>
    public void Press()
    {
        Host.Input.PointerPosition = new Vector2(640, 300);
        Host.Input.PointerDown = true;
        Host.Step();
    }

    /// <summary>Moves the pressed pointer sideways by <paramref name="dx"/> pixels in one frame.</summary>
    public void MoveBy(float dx)
    {
        Host.Input.PointerPosition += new Vector2(dx, 0);
        Host.Step();
    }

    public void Release()
    {
        Host.Input.PointerDown = false;
        Host.Step();
    }

    /// <summary>A box with the tag laid over the car; the next physics step reports the contact.</summary>
    public GameObject HitWith(string tag, int frames = 4)
    {
        var wall = new GameObject("Wall") { tag = tag };
        wall.transform.position = Car.transform.position + new Vector3(0, 0.6f, 0);
        wall.AddComponent<BoxCollider>();
        Host.Step(frames);
        return wall;
    }

    public static GameObject Tagged(string tag, Vector3 at)
    {
        var go = new GameObject("Thing") { tag = tag };
        go.transform.position = at;
        return go;
    }

    public Button PanelButton(string caption)
    {
        var buttons = new List<Button>();
        Car.lostPanel.GetComponentsInChildren(buttons);
        return buttons.Single(b => b.GetComponentInChildren<Label>()?.text == caption);
    }
}
