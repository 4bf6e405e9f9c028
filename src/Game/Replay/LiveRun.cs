using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// The run being driven in the game, recorded. The host that runs the frame loop attaches it and
/// calls <see cref="BeforeFrame"/> with each frame's time step and input before it steps the engine,
/// and <see cref="AfterFrame"/> after. A run starts on the first frame after the car is shown to
/// drive: from there on its draws come from its seeds and every frame is recorded. It ends when the
/// player leaves it (restart, home, another scene, WATCH) or the game closes; the finished recording
/// goes to the host's <see cref="Finished"/>. Without a host attached nothing is recorded. Its state
/// hangs on <see cref="RunEvents.Listener"/>, which the class-wide reset lets go of.
/// </summary>
public static class LiveRun
{
    private static Listener? Current => RunEvents.Listener as Listener;

    /// <summary>Where finished runs go (the run library saves them); set by <see cref="Attach"/>.</summary>
    public static Action<RunRecording>? Finished => Current?.Finished;

    /// <summary>The runs kept in the data folder, when the host has one.</summary>
    public static RunLibrary? Library => Current?.Library;

    /// <summary>The seeds the next run sets off with; null for fresh ones. Taken by that run.</summary>
    public static RunSeeds? NextSeeds
    {
        get => Current?.NextSeeds;
        set
        {
            if (Current is { } c) c.NextSeeds = value;
        }
    }

    /// <summary>A run the player asked to watch (WATCH, BEST RUN); the host plays it and clears this.</summary>
    public static RunRecording? WatchRequested
    {
        get => Current?.WatchRequested;
        set
        {
            if (Current is { } c) c.WatchRequested = value;
        }
    }

    /// <summary>The run being recorded, for the benchmark and tests.</summary>
    public static RunRecorder? Recorder => Current?.Frames;

    public static bool IsRecording => Current?.Frames.Recording == true;

    /// <summary>From now on every run is recorded and handed to <paramref name="finished"/>; <paramref name="library"/> serves BEST RUN.</summary>
    public static void Attach(Action<RunRecording> finished, RunLibrary? library = null) =>
        RunEvents.Listener = new Listener(finished, library);

    public static void BeforeFrame(float realDelta, InputFrame input) => Current?.BeforeFrame(realDelta, input);

    public static void AfterFrame() => Current?.AfterFrame();

    /// <summary>The game closes: the run ends with the last frame driven.</summary>
    public static void EndNow() => Current?.Finish(dropLastFrame: false);

    /// <summary>The recorder's state; the class-wide reset lets go of it with the run's listener.</summary>
    private sealed class Listener(Action<RunRecording> finished, RunLibrary? library) : IRunEvents
    {
        public readonly RunRecorder Frames = new();
        public Action<RunRecording> Finished => finished;
        public RunLibrary? Library => library;
        public RunSeeds? NextSeeds;
        public RunRecording? WatchRequested;
        private MyCar? shown;
        private MyCar? driven;
        private bool continuePending;
        private bool watchAsked;
        private int loadsAtStart;

        public void CarShown(MyCar car) => shown = car;

        public bool DeferContinue()
        {
            if (!Frames.Recording) return false;
            continuePending = true;
            return true;
        }

        public void Watch()
        {
            if (Frames.Recording) watchAsked = true;
        }

        public void WatchBest()
        {
            if (library?.LoadBest() is { } best) WatchRequested = best;
            else Log.Info("There is no best run to watch yet.");
        }

        public void BeforeFrame(float realDelta, InputFrame input)
        {
            if (shown != null)
            {
                if (Frames.Recording) Finish(dropLastFrame: false);
                Launch(shown, input);
                shown = null;
            }
            if (!Frames.Recording) return;
            var granted = continuePending;
            continuePending = false;
            // A press on an ad over the game is the ad's: the run beneath never saw it, nor does its replay.
            Frames.Record(realDelta, input, Application.isFocused, granted, AdCoversGame());
            if (granted && driven is { IsDestroyed: false }) driven.OnAdFinished();
        }

        public void AfterFrame()
        {
            if (!Frames.Recording) return;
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
            Frames.Measured();
        }

        public RunRecording? Finish(bool dropLastFrame)
        {
            var run = Frames.End(dropLastFrame);
            driven = null;
            continuePending = false;
            if (run != null && run.FrameCount > 0) finished(run);
            return run;
        }

        private static bool AdCoversGame() => AdServices.Mobile is SimulatedAdService { IsShowing: true };

        private void Launch(MyCar car, InputFrame input)
        {
            // A run on the daily road sets off with that day's road, as everyone's does that day.
            var seeds = NextSeeds ?? (car.host?.DailyRoadDate is { } day ? RunSeeds.Daily(day) : RunSeeds.Fresh());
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
            Frames.Begin(header, car);
        }
    }
}
