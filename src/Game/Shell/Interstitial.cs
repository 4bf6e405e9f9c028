using EndlessDrive.Game.Ads;

namespace EndlessDrive.Game.Shell;

/// <summary>An interstitial ad through the build's ad backend; nothing waits for it.</summary>
public static class Interstitial
{
    public static void Show()
    {
        if (AdBackend.Mobile)
        {
            var wrapper = EngineObject.FindObjectOfType<InterstitialAdExample>();
            if (wrapper == null) Log.Error("no mobile ad wrapper in the scene");
            else wrapper.ShowAd();
        }
        else if (AdBackend.Web) CPMStar.ShowInterstitial(null);
    }
}
