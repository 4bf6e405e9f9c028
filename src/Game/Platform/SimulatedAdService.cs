namespace EndlessDrive.Game.Platform;

/// <summary>
/// The desktop's stand-in for the phone's video ad service. It shows its ads over the game window,
/// takes its timings and its failure switch from <see cref="GameSettings.Current"/>, and remembers
/// which units are loaded: a shown unit must be loaded again before it can be shown again. Units whose
/// id mentions "rewarded" play as rewarded ads, all others as interstitials.
/// </summary>
public sealed class SimulatedAdService : IMobileAdService
{
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private bool initialized;
    private bool testMode;
    private bool showing;
    private Runtime? engine;

    public string Name => "Simulated Ads";

    /// <summary>True while one of its ads covers the game.</summary>
    public bool IsShowing => Fresh().showing;

    public bool IsLoaded(string adUnitId) => Fresh().loaded.Contains(adUnitId);

    private static MockAdSettings Settings => GameSettings.Current.MockAds;

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        Fresh();
        var s = Settings;
        if (string.IsNullOrEmpty(gameId))
            Post(0f, listener, () => listener.OnInitializationFailed(AdInitializationError.InvalidArgument, "no game id given"));
        else if (s.Fail == AdFailure.Initialize)
            Post(s.InitializeSeconds, listener, () => listener.OnInitializationFailed(AdInitializationError.ServiceUnavailable, "the service refused to start (failure switch)"));
        else
        {
            Post(s.InitializeSeconds, listener, () =>
            {
                initialized = true;
                this.testMode = testMode;
                listener.OnInitializationComplete();
            });
        }
    }

    public void Load(string adUnitId, IAdLoadListener listener)
    {
        Fresh();
        var s = Settings;
        if (!initialized)
            Post(0f, listener, () => listener.OnAdLoadFailed(adUnitId, AdLoadError.NotInitialized, "the service is not initialised"));
        else if (string.IsNullOrEmpty(adUnitId))
            Post(0f, listener, () => listener.OnAdLoadFailed(adUnitId, AdLoadError.InvalidArgument, "no ad unit id given"));
        else if (s.Fail == AdFailure.Load)
            Post(s.LoadSeconds, listener, () => listener.OnAdLoadFailed(adUnitId, AdLoadError.NoFill, "no ad to serve (failure switch)"));
        else
        {
            Post(s.LoadSeconds, listener, () =>
            {
                loaded.Add(adUnitId);
                listener.OnAdLoaded(adUnitId);
            });
        }
    }

    public void Show(string adUnitId, IAdShowListener listener)
    {
        Fresh();
        var failure = ShowRefusal(adUnitId);
        if (failure is { } f)
        {
            Post(0f, listener, () => listener.OnShowFailed(adUnitId, f.Error, f.Message));
            return;
        }
        loaded.Remove(adUnitId);
        showing = true;
        var rewarded = adUnitId.Contains("rewarded", StringComparison.OrdinalIgnoreCase);
        AdStandInHost.Current.VideoView.Open(rewarded, testMode, Settings,
            onClicked: () => Post(0f, listener, () => listener.OnShowClicked(adUnitId)),
            onClosed: state =>
            {
                showing = false;
                Post(0f, listener, () => listener.OnShowCompleted(adUnitId, state));
            });
        Post(0f, listener, () => listener.OnShowStarted(adUnitId));
    }

    private (AdShowError Error, string Message)? ShowRefusal(string adUnitId)
    {
        if (!initialized) return (AdShowError.NotInitialized, "the service is not initialised");
        if (string.IsNullOrEmpty(adUnitId)) return (AdShowError.InvalidArgument, "no ad unit id given");
        if (Settings.Fail == AdFailure.Show) return (AdShowError.InternalError, "the ad could not be played (failure switch)");
        if (showing) return (AdShowError.AlreadyShowing, "another ad is showing");
        if (!loaded.Contains(adUnitId)) return (AdShowError.NotReady, "the ad unit is not loaded");
        return null;
    }

    // What the service knew belongs to the engine it ran in; a reset engine starts it afresh.
    private SimulatedAdService Fresh()
    {
        if (AdStandInHost.SameEngine(ref engine)) return this;
        loaded.Clear();
        initialized = testMode = showing = false;
        return this;
    }

    /// <summary>Queues an event; a listener that has been destroyed meanwhile hears nothing.</summary>
    private static void Post(float delay, object listener, Action deliver) =>
        AdStandInHost.Current.Post(delay, () =>
        {
            if (listener is EngineObject eo && !eo.Alive()) return;
            deliver();
        });
}
