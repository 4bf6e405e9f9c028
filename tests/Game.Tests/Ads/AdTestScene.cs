using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Ads;

/// <summary>The ad part of the main scene alone, with short stand-in timings and fresh class-wide state.</summary>
internal static class AdTestScene
{
    public static void Reset(bool web = false)
    {
        ClassWide.Reset(new GameSettings
        {
            MockAds = new MockAdSettings
            {
                InitializeSeconds = 0.1f,
                LoadSeconds = 0.1f,
                InterstitialCloseAfterSeconds = 0.5f,
                // Shown at once, so the tests of what an ad shows need not wait; the lead-in has its own test.
                InterstitialLeadInSeconds = 0f,
                RewardedSeconds = 1f,
                RewardedSkipAfterSeconds = 0.3f,
            },
            HostingPage = new HostingPageSettings { CloseAfterSeconds = 0.5f, LateSeconds = 6f, ResultText = "closed" },
        });
        GameManager.isMobileAds = !web;
        GameManager.WEBGL = web;
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Ads", () => AdsScene.Build(new MainSceneContext()));
    }

    /// <summary>The button of this object name under <paramref name="root"/>, shown or hidden.</summary>
    public static Button ButtonNamed(Component root, string name)
    {
        var all = new List<Button>();
        root.gameObject.GetComponentsInChildren(all);
        return all.Single(b => b.gameObject.name == name);
    }

    public static bool Shown(Component c) => c.gameObject.activeInHierarchy;
}

/// <summary>A mobile ad service that records what it is asked; the test plays its events by hand.</summary>
internal sealed class FakeAdService : IMobileAdService
{
    public readonly List<string> Calls = new();
    public IAdInitializationListener? InitListener;
    public IAdLoadListener? LoadListener;
    public IAdShowListener? ShowListener;

    public string Name => "Fake Ads";

    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener)
    {
        Calls.Add($"initialize {gameId} {testMode}");
        InitListener = listener;
    }

    public void Load(string adUnitId, IAdLoadListener listener)
    {
        Calls.Add("load " + adUnitId);
        LoadListener = listener;
    }

    public void Show(string adUnitId, IAdShowListener listener)
    {
        Calls.Add("show " + adUnitId);
        ShowListener = listener;
    }
}

/// <summary>A hosting page that records the functions called; the test sends its reports by hand.</summary>
internal sealed class FakeHostingPage : IHostingPage
{
    public readonly List<string> Calls = new();
    public void CallFunction(string name) => Calls.Add(name);
}

/// <summary>Writes every event of the ad service as a short line.</summary>
internal sealed class RecordingListener : IAdInitializationListener, IAdLoadListener, IAdShowListener
{
    public readonly List<string> Events = new();
    public void OnInitializationComplete() => Events.Add("init complete");
    public void OnInitializationFailed(AdInitializationError error, string message) => Events.Add($"init failed {error}");
    public void OnAdLoaded(string adUnitId) => Events.Add("loaded " + adUnitId);
    public void OnAdLoadFailed(string adUnitId, AdLoadError error, string message) => Events.Add($"load failed {adUnitId} {error}");
    public void OnShowFailed(string adUnitId, AdShowError error, string message) => Events.Add($"show failed {adUnitId} {error}");
    public void OnShowStarted(string adUnitId) => Events.Add("started " + adUnitId);
    public void OnShowClicked(string adUnitId) => Events.Add("clicked " + adUnitId);
    public void OnShowCompleted(string adUnitId, AdCompletionState state) => Events.Add($"completed {adUnitId} {state}");
}
