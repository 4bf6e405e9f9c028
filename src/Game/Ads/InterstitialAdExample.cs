using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Ads;

/// <summary>
/// Keeps the interstitial and rewarded units of the mobile ad service loaded and shows them. Both units
/// are reloaded after every completed show; a rewarded show watched to the end hands back the stored
/// callback once. The preference "adsoff" at 1 silences interstitials and pays rewarded requests at once.
/// </summary>
public sealed class InterstitialAdExample : Component, IAdLoadListener, IAdShowListener
{
    public delegate void Call();

    public const string ADS_OFF_KEY = "adsoff";

    public string _androidAdUnitId = "Interstitial_Android";
    public string _iOsAdUnitId = "Interstitial_iOS";
    public string _adUnitId = "";
    public string rewarded_androidAdUnitId = "Rewarded_Android";
    public string rewarded_iOSAdUnitId = "Rewarded_iOS";
    public string rewarded_adUnitId = "";
    public Call? currentCall;

    private bool rewardedLoaded;

    /// <summary>Whether a rewarded request would show an ad now (or pay at once, with ads removed).</summary>
    public bool RewardedReady => rewardedLoaded || Prefs.GetInt(ADS_OFF_KEY) == 1;

    // The build is the Android one: it uses the Android entries.
    protected override void Awake()
    {
        _adUnitId = _androidAdUnitId;
        rewarded_adUnitId = rewarded_androidAdUnitId;
    }

    public void LoadAd()
    {
        Log.Info("Loading Ad: " + _adUnitId);
        AdServices.Mobile.Load(_adUnitId, this);
    }

    public void LoadRewardedAd()
    {
        Log.Info("Loading Ad: " + rewarded_adUnitId);
        AdServices.Mobile.Load(rewarded_adUnitId, this);
    }

    public void ShowAd()
    {
        if (Prefs.GetInt(ADS_OFF_KEY) == 1) return;
        Log.Info("Showing Ad: " + _adUnitId);
        AdServices.Mobile.Show(_adUnitId, this);
    }

    public void ShowRewardedAd(Call? call)
    {
        if (Prefs.GetInt(ADS_OFF_KEY) == 1)
        {
            call?.Invoke();
            return;
        }
        rewardedLoaded = false;
        AdServices.Mobile.Show(rewarded_adUnitId, this);
        currentCall = call;
    }

    public void OnAdLoaded(string adUnitId)
    {
        if (adUnitId == rewarded_adUnitId) rewardedLoaded = true;
        Log.Info("LOADED: " + adUnitId);
    }

    public void OnAdLoadFailed(string adUnitId, AdLoadError error, string message)
    {
        if (adUnitId == rewarded_adUnitId) rewardedLoaded = false;
        Log.Info($"Error loading Ad Unit: {adUnitId} - {error} - {message}");
    }

    public void OnShowFailed(string adUnitId, AdShowError error, string message)
    {
        if (adUnitId == rewarded_adUnitId) rewardedLoaded = false;
        Log.Info($"Error showing Ad Unit {adUnitId}: {error} - {message}");
    }

    public void OnShowStarted(string adUnitId) { }

    public void OnShowClicked(string adUnitId) { }

    public void OnShowCompleted(string adUnitId, AdCompletionState state)
    {
        LoadAd();
        LoadRewardedAd();
        Log.Info($"OnShowCompleted: {adUnitId} - {state}");
        if (adUnitId != rewarded_adUnitId || state != AdCompletionState.Completed) return;
        Log.Info("Rewarded ad completed");
        // Cleared before the call, so a callback that asks for the next rewarded ad keeps its own.
        var call = currentCall;
        currentCall = null;
        call?.Invoke();
    }
}
