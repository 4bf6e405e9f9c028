using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// The run being driven in the game, recorded. The host that runs the frame loop attaches it and
/// calls <see cref="BeforeFrame"/> with each frame's time step and input before it steps the engine,
/// and <see cref="AfterFrame"/> after. A run starts on the first frame after the car is shown to
/// drive: from there on its draws come from its seeds and every frame is recorded. It ends when the
/// player leaves it (restart, home, another scene, WATCH) or the game closes; the finished recording
/// goes to the host's <see cref="Finished"/>. Without a host attached nothing is recorded.
/// </summary>
public static class LiveRun
{
    private static RunRecorder? recorder;
    private static MyCar? shown;
    private static MyCar? driven;
    private static bool continuePending;
    private static bool watchAsked;
    private static int loadsAtStart;

    /// <summary>Where finished runs go (the run library saves them); set by <see cref="Attach"/>.</summary>
    public static Action<RunRecording>? Finished { get; private set; }

    /// <summary>The seeds the next run sets off with; null for fresh ones. Taken by that run.</summary>
    public static RunSeeds? NextSeeds { get; set; }

    /// <summary>A run the player asked to watch from its game-over panel; the host plays it and clears this.</summary>
    public static RunRecording? WatchRequested { get; set; }

    /// <summary>The run being recorded, for the benchmark and tests.</summary>
    public static RunRecorder? Recorder => recorder;

    public static bool IsRecording => recorder?.Recording == true;

    public static void Attach(Action<RunRecording> finished)
    {
        recorder ??= new RunRecorder();
        Finished = finished;
    }

    /// <summary>As a fresh process: no host attached, nothing recorded.</summary>
    public static void Reset()
    {
        recorder = null;
        shown = driven = null;
        continuePending = watchAsked = false;
        loadsAtStart = 0;
        Finished = null;
        NextSeeds = null;
        WatchRequested = null;
    }

    /// <summary>The run flow has shown the car to drive: the run sets off with the next frame.</summary>
    public static void CarShown(MyCar car)
    {
        if (recorder != null) shown = car;
    }

    /// <summary>
    /// A rewarded ad to continue was watched. While a run is recorded the continue waits for the start
    /// of the next frame, where a replay grants it too; returns false when the caller should grant it now.
    /// </summary>
    public static bool DeferContinue()
    {
        if (!IsRecording) return false;
        continuePending = true;
        return true;
    }

    /// <summary>The game-over panel's WATCH: the run ends here and the host plays it back.</summary>
    public static void Watch()
    {
        if (IsRecording) watchAsked = true;
    }

    /// <summary>The menu's BEST RUN: the best run kept is played back; without one, a log line.</summary>
    public static void WatchBest()
    {
        if (RunLibrary.Current?.LoadBest() is { } best) WatchRequested = best;
        else Log.Info("There is no best run to watch yet.");
    }

    public static void BeforeFrame(float realDelta, InputFrame input)
    {
        if (recorder == null) return;
        if (shown != null)
        {
            if (recorder.Recording) Finish(dropLastFrame: false);
            Launch(shown, input);
            shown = null;
        }
        if (!recorder.Recording) return;
        var granted = continuePending;
        continuePending = false;
        recorder.Record(realDelta, input, Application.isFocused, granted);
        if (granted && driven is { IsDestroyed: false }) driven.OnAdFinished();
    }

    public static void AfterFrame()
    {
        if (recorder is not { Recording: true }) return;
        if (SceneManager.LoadCount != loadsAtStart || driven is null or { IsDestroyed: true })
        {
            Finish(dropLastFrame: true);
            return;
        }
        if (watchAsked)
        {
            watchAsked = false;
            WatchRequested = Finish(dropLastFrame: true);
            return;
        }
        recorder.Measured();
    }

    /// <summary>The game closes: the run ends with the last frame driven.</summary>
    public static void EndNow() => Finish(dropLastFrame: false);

    private static RunRecording? Finish(bool dropLastFrame)
    {
        var run = recorder?.End(dropLastFrame);
        driven = null;
        continuePending = false;
        if (run != null && run.FrameCount > 0) Finished?.Invoke(run);
        return run;
    }

    private static void Launch(MyCar car, InputFrame input)
    {
        var seeds = NextSeeds ?? RunSeeds.Fresh();
        NextSeeds = null;
        var road = EngineObject.FindObjectOfType<ObstacleGenerator>();
        RunLaunch.Apply(seeds, road);
        var prices = car.host?.CarPrices ?? [];
        var selected = Prefs.GetInt("selectedCar", 0);
        var start = new RunStart
        {
            Clock = Runtime.Current.Clock,
            CarNumber = Math.Max(0, selected),
            CarPrice = selected >= 0 && selected < prices.Count ? prices[selected] : 0,
            BoostMultiplier = car.host?.BoostMultiplier ?? 1f,
            Sensitivity = Prefs.GetFloat("sens", 1f),
            Protection = GameManager.hasProtection,
            MobileAds = AdBackend.Mobile,
            CarModels = car.host?.CarModels.Count ?? 0,
            ScreenWidth = input.ScreenWidth,
            ScreenHeight = input.ScreenHeight,
        };
        var name = Prefs.GetString("username");
        var header = new RunRecording
        {
            Version = Application.version,
            PlayerName = string.IsNullOrEmpty(name) ? null : name,
            Seeds = seeds,
            Start = start,
        };
        driven = car;
        loadsAtStart = SceneManager.LoadCount;
        recorder!.Begin(header, car);
    }
}
