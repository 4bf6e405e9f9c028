using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Shell;

/// <summary>A mobile ad service that records what it is asked; the test finishes the shows by hand.</summary>
internal sealed class ScriptedAdService : IMobileAdService
{
    public readonly List<string> Shows = new();
    private IAdShowListener? showListener;

    public string Name => "Scripted Ads";
    public void Initialize(string gameId, bool testMode, IAdInitializationListener listener) => listener.OnInitializationComplete();
    /// <summary>Every unit loads at once, so the buttons that wait for a loaded ad can be pressed.</summary>
    public void Load(string adUnitId, IAdLoadListener listener) => listener.OnAdLoaded(adUnitId);

    public void Show(string adUnitId, IAdShowListener listener)
    {
        Shows.Add(adUnitId);
        showListener = listener;
    }

    /// <summary>Ends the last shown ad the way a player would: watched to the end or skipped.</summary>
    public void Finish(AdCompletionState state) => showListener!.OnShowCompleted(Shows[^1], state);
}

/// <summary>A hosting page that records the functions the game calls.</summary>
internal sealed class RecordingPage : IHostingPage
{
    public readonly List<string> Calls = new();
    public void CallFunction(string name) => Calls.Add(name);
}
