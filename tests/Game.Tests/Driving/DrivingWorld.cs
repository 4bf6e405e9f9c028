using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>
/// The driving part of the main scene, headless: the car with its HUD and game-over panel, the camera
/// rig and the generators, beside a bare game controller whose own steps do not run (its car prices,
/// coin text and coin sound are all the driving code reads). Built through a registered scene, as the
/// game builds it, so creation steps see finished settings and a reload rebuilds it.
/// </summary>
internal sealed class DrivingWorld
{
    public static readonly int[] Prices = [0, 1000, 7500, 20000];

    public readonly HeadlessHost Host;
    public MainSceneContext Ctx = null!;
    public GameManager Gm = null!;

    public MyCar Car => Ctx.MyCar;
    public MainCamera Rig => Ctx.CameraRig;
    public ChunkGenerator Chunks => Ctx.Generators.GetComponent<ChunkGenerator>()!;
    public ObstacleGenerator Obstacles => Ctx.Generators.GetComponent<ObstacleGenerator>()!;

    /// <param name="generators">false keeps the road and obstacle generators switched off, for tests of the car alone.</param>
    public DrivingWorld(bool generators = false, int seed = 1)
    {
        ResetStatics();
        Host = new HeadlessHost(seed);
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Driving", () => Build(generators));
        Host.LoadScene(0);
        GameManager.isMobileAds = false;
        GameManager.WEBGL = false;
        // Two frames: the generators start, and the spawn routine passes its opening wait at speed 0.
        Host.Step(2);
        GameManager.Instance = Gm;
        if (!generators) Obstacles.player = Car.transform;
    }

    public static void ResetStatics()
    {
        GameManager.Instance = null;
        GameManager.hasProtection = false;
        GameManager.boost = 0f;
        GameManager.isMobileAds = false;
        GameManager.WEBGL = false;
        MainCamera.Instance = null;
        ChunkGenerator.activeChuncks.Clear();
    }

    private void Build(bool generators)
    {
        // As in the game, a fresh scene has no published controller until the controller's start-up.
        GameManager.Instance = null;
        Ctx = new MainSceneContext { Canvas = Ui.Canvas("Canvas"), OverlayCanvas = Ui.Canvas("Overlay Canvas", 50) };
        var gmObject = new GameObject("Game Manager");
        Gm = gmObject.AddComponent<GameManager>();
        Gm.enabled = false;
        Gm.carPrices = Prices;
        Gm.coinsTxt = Ui.Text(Ctx.Canvas.transform, "Coins", "0", At.TopLeft(0, 0, 100, 40));
        Gm.coinSource = gmObject.AddComponent<AudioSource>();
        DrivingScene.Build(Ctx);
        Gm.myCar = Ctx.MyCarObject!;
        if (!generators) Ctx.Generators.SetActive(false);
    }

    /// <summary>Shows the car so that it starts, without driving yet; <paramref name="car"/> picks the price.</summary>
    public void ShowCar(int car = 0)
    {
        Prefs.SetInt("selectedCar", car);
        Car.gameObject.SetActive(true);
        Host.Step();
    }

    /// <summary>Puts the started car at a place and speed; with no acceleration the speed stays put.</summary>
    public void Place(Vector3 position, float speed, bool driving = true, bool keepSpeed = true)
    {
        Car.transform.position = position;
        Car.localVelocity = new Vector3(0, 0, speed);
        if (keepSpeed) Car.acceleration = 0f;
        Car.isDriving = driving;
    }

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
