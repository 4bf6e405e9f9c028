using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Ads;

/// <summary>
/// Starts the mobile ad service when the main scene is created (again on every load of it) and, once
/// it is ready, has the <see cref="InterstitialAdExample"/> on the same object load both units.
/// </summary>
public sealed class AdsInitializer : Component, IAdInitializationListener
{
    public string _androidGameId = "";
    public string _iOSGameId = "";
    public bool _testMode = true;
    public string _gameId = "";

    protected override void Awake()
    {
        // The web build has no use for the phone's service; the object goes at the end of the frame.
        if (AdBackend.Web) Destroy(gameObject);
        InitializeAds();
    }

    public void InitializeAds()
    {
        _gameId = _androidGameId;
        AdServices.Mobile.Initialize(_gameId, _testMode, this);
    }

    public void OnInitializationComplete()
    {
        Log.Info(AdServices.Mobile.Name + " initialization complete.");
        var ads = GetComponent<InterstitialAdExample>();
        if (ads == null) return;
        ads.LoadAd();
        ads.LoadRewardedAd();
    }

    public void OnInitializationFailed(AdInitializationError error, string message) =>
        Log.Info($"{AdServices.Mobile.Name} Initialization Failed: {error} - {message}");
}
