using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Shell;

// Rewarded ads: the controller remembers what the player asked for and pays it when an ad finishes.
public sealed partial class GameManager
{
    private const int COINS_FOR_AD = 200;

    public void WatchAdForCoins() => RequestRewarded(RewardedRequest.Coins);

    public void WatchAdToContinue() => RequestRewarded(RewardedRequest.ContinueGame);

    public void UnlockForAd() => RequestRewarded(RewardedRequest.Unlock);

    /// <summary>The purpose is recorded first, so it is kept even when no ad can be shown.</summary>
    private void RequestRewarded(RewardedRequest purpose)
    {
        rewardedRequest = purpose;
        if (isMobileAds)
        {
            var wrapper = FindObjectOfType<InterstitialAdExample>();
            if (wrapper == null) Log.Error("no mobile ad wrapper in the scene");
            else wrapper.ShowRewardedAd(OnFinishedRewardedAd);
            return;
        }
        if (WEBGL) CPMStar.ShowInterstitial(OnFinishedRewardedAd);
    }

    /// <summary>Completion of the mobile ad: pays the pending reward once.</summary>
    public void OnFinishedRewardedAd()
    {
        if (rewardedRequest == RewardedRequest.Unlock) OnUnlockForAdFinished();
        else if (rewardedRequest == RewardedRequest.ContinueGame) myCar.GetComponent<MyCar>()!.OnAdFinished();
        else if (rewardedRequest == RewardedRequest.Coins) GetCoins();
        rewardedRequest = RewardedRequest.None;
    }

    /// <summary>Completion of the web ad: any result but "Timeout" pays.</summary>
    public void OnFinishedRewardedAd(string result)
    {
        Log.Info("ad shown with a result: " + result);
        if (result == "Timeout")
        {
            Log.Error("CPMStar ad could not be loaded: " + result);
            return;
        }
        OnFinishedRewardedAd();
    }

    public void GetCoins()
    {
        Wallet.Add(COINS_FOR_AD, CoinSource.Ad);
    }

    public void OnUnlockForAdFinished() => Prefs.DeleteKey("lastFreeGems");
}
