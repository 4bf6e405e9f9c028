using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The driving part of the main scene on a stepped clock, without a window: the car with its HUD and
/// game-over panel, the camera rig and the generators, beside a bare game controller whose own steps
/// do not run: it is the car's run host (boost, prices, car models), and its creation step hangs its
/// coin text and coin sound on the wallet. Built
/// through a registered scene, as the game builds it, so creation steps see finished settings and a
/// reload rebuilds it. The game's tests and the drive benchmark both drive this world.
/// </summary>
public sealed class HeadlessDrivingWorld
{
    private readonly int[]? prices;
    private readonly bool generators;

    public HeadlessHost Host { get; }
    public MainSceneContext Ctx { get; private set; } = null!;
    public GameManager Gm { get; private set; } = null!;

    public MyCar Car => Ctx.MyCar;
    public MainCamera Rig => Ctx.CameraRig;
    public ChunkGenerator Chunks => Ctx.Generators.GetComponent<ChunkGenerator>()!;
    public ObstacleGenerator Obstacles => Ctx.Generators.GetComponent<ObstacleGenerator>()!;

    /// <param name="generators">false keeps the road and obstacle generators switched off, for the car alone.</param>
    /// <param name="prices">car prices without car models; null for the game's catalogue of cars.</param>
    /// <param name="prefs">the preference store; null for a fresh one in memory.</param>
    public HeadlessDrivingWorld(bool generators = true, int seed = 1, int[]? prices = null, GameSettings? settings = null,
        PreferenceStore? prefs = null)
    {
        this.generators = generators;
        this.prices = prices;
        ClassWide.Reset(settings);
        Host = new HeadlessHost(seed, prefs);
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Driving", Build);
        Host.LoadScene(0);
        GameManager.isMobileAds = false;
        GameManager.WEBGL = false;
        // Two frames: the generators start, and the spawn routine passes its opening wait at speed 0.
        // They start before the controller is published, as in the game.
        Host.Step(2);
        GameManager.Instance = Gm;
        if (!generators) Obstacles.player = Car.transform;
    }

    private void Build()
    {
        // As in the game, a fresh scene has no published controller until the controller's start-up.
        GameManager.Instance = null;
        Ctx = new MainSceneContext { Canvas = Ui.Canvas("Canvas"), OverlayCanvas = Ui.Canvas("Overlay Canvas", 50) };
        if (prices == null) CarCatalog.Build(Ctx);
        var gmObject = new GameObject("Game Manager");
        Gm = gmObject.AddComponent<GameManager>();
        Gm.enabled = false;
        Gm.allCars = Ctx.AllCars;
        Gm.carPrices = prices ?? Ctx.CarPrices;
        Gm.coinsTxt = Ui.Text(Ctx.Canvas.transform, "Coins", "0", At.TopLeft(0, 0, 100, 40));
        Gm.coinSource = gmObject.AddComponent<AudioSource>();
        DrivingScene.Build(Ctx);
        Gm.myCar = Ctx.MyCarObject!;
        Ctx.MyCar.host = Gm;
        if (!generators) Ctx.Generators.SetActive(false);
    }

    /// <summary>Shows the car so that it starts, without driving yet; <paramref name="car"/> picks the price.</summary>
    public void ShowCar(int car = 0)
    {
        Prefs.SetInt("selectedCar", car);
        Car.gameObject.SetActive(true);
        Host.Step();
    }

    /// <summary>The end of the start sequence: the car shown and driven, the camera rig following it.</summary>
    public void StartDriving(int car = 0)
    {
        ShowCar(car);
        Car.isDriving = true;
        Rig.isPlaying = true;
        Rig.targetOffset = Rig.offset;
    }

    /// <summary>Puts the started car at a place and speed; with <paramref name="keepSpeed"/> it does not accelerate.</summary>
    public void Place(Vector3 position, float speed, bool driving = true, bool keepSpeed = true)
    {
        Car.transform.position = position;
        Car.localVelocity = new Vector3(0, 0, speed);
        if (keepSpeed) Car.acceleration = 0f;
        Car.isDriving = driving;
    }
}
