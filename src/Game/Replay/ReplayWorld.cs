using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// A recorded run driven again: the driving part of the main scene (car, HUD, game-over panel,
/// camera rig, road and its generators) on the engine's current runtime, started where the run
/// started, then fed the file's frames one by one. The verifier steps it headless as fast as it goes;
/// the window steps it at the speed the viewer picks and draws it.
/// </summary>
public sealed class ReplayWorld
{
    private readonly FrameReader reader;
    private readonly FrameInput frame = new();
    private readonly int loadsAtStart;
    private ReplayHost host = null!;

    public RunRecording Run { get; }
    public MainSceneContext Ctx { get; private set; } = null!;
    public MyCar Car => Ctx.MyCar;

    /// <summary>Frames driven so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Set when the frames ran out early, were damaged, or left the road for another scene.</summary>
    public string? Problem { get; private set; }

    public bool Finished => FramesPlayed >= Run.FrameCount || Problem != null;

    /// <summary>Where the run stands now.</summary>
    public RunOutcome Outcome => new(Car.DistanceKm, Car.totalCoinsEarned, Car.lostPanel.activeSelf, Car.transform.position);

    /// <summary>The game's settings for a replay: it needs no ads, cloud or race.</summary>
    public static GameSettings Settings => new() { AdMode = AdMode.None };

    public ReplayWorld(RunRecording run)
    {
        Run = run;
        reader = new FrameReader(run.Frames, run.Start);
        var start = run.Start;
        Prefs.SetInt("selectedCar", 0);
        Prefs.SetFloat("sens", start.Sensitivity);
        GameManager.hasProtection = false;
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Replay", Build);
        Runtime.Current.LoadFirstScene(0);
        // A replay neither shows the best run's ghost nor saves one.
        if (Car.ghost != null) Car.ghost.replaying = true;
        AdBackend.Mobile = start.MobileAds;
        AdBackend.Web = false;

        // One frame of no time lets the generators start; the window's focus is as the run's first frame has it.
        var input = new InputFrame { ScreenWidth = start.ScreenWidth, ScreenHeight = start.ScreenHeight };
        Application.isFocused = FirstFrameFocused();
        Runtime.Current.Step(0f, input);

        Runtime.Current.Clock = start.Clock;
        Car.gameObject.SetActive(true);
        Car.isDriving = true;
        Ctx.CameraRig.isPlaying = true;
        Ctx.CameraRig.targetOffset = Ctx.CameraRig.offset;
        RunLaunch.Apply(run.Seeds, Ctx.Generators.GetComponent<ObstacleGenerator>());
        loadsAtStart = SceneManager.LoadCount;
    }

    private bool FirstFrameFocused()
    {
        var peek = new FrameReader(Run.Frames, Run.Start);
        var first = new FrameInput();
        return !peek.Next(first) || first.Focused;
    }

    private void Build()
    {
        GameManager.Instance = null;
        Ctx = new MainSceneContext { Canvas = Ui.Canvas("Canvas"), OverlayCanvas = Ui.Canvas("Overlay Canvas", 50) };
        CarCatalog.Build(Ctx);
        host = new ReplayHost(Run.Start, Ctx.AllCars.Take(Run.Start.CarModels).ToArray());
        DrivingScene.Build(Ctx);
        Ctx.MyCar.host = host;
        // The car looks as it did; its model has no part in the run.
        if (Run.Start.CarNumber < Ctx.AllCars.Length) EngineObject.Instantiate(Ctx.AllCars[Run.Start.CarNumber], Ctx.MyCarModelMount);
        // Whoever watches must never take this for a run of their own.
        Ui.Text(Ctx.OverlayCanvas.transform, "Replay Mark", "● REPLAY", At.TopLeft(24, 22, 300, 54), 34f, TextAlign.Left, Ui.Negative, true);
    }

    /// <summary>
    /// Drives the next recorded frame; <paramref name="input"/> is the frame the engine reads (the
    /// window's own, so its drawing sees the recorded pointer). False once the run is over.
    /// </summary>
    public bool Step(InputFrame input)
    {
        if (Finished) return false;
        if (!reader.Next(frame))
        {
            Problem = reader.AtEnd ? "The run's frames end before the run does." : "The run's frames are damaged.";
            return false;
        }
        frame.CopyTo(input);
        Application.isFocused = frame.Focused;
        if (frame.ContinueGranted) Car.OnAdFinished();
        Runtime.Current.Step(frame.RealDelta, input);
        FramesPlayed++;
        if (SceneManager.LoadCount != loadsAtStart) Problem = "The run driven again left the road before its end.";
        return true;
    }

    /// <summary>The real time the frames played so far took when they were driven.</summary>
    public float RealSecondsPlayed => Time.unscaledTime - Run.Start.Clock.UnscaledTime;
}
