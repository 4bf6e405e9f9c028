using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Shell;

/// <summary>Rewarded ads: what the player asked an ad for is remembered and paid once when the ad finishes.</summary>
public sealed class RewardedAds(GameManager gm)
{
    public const int COINS_FOR_AD = 200;

    public GameManager.RewardedRequest rewardedRequest;

    /// <summary>The purpose is recorded first, so it is kept even when no ad can be shown.</summary>
    public void RequestRewarded(GameManager.RewardedRequest purpose)
    {
        rewardedRequest = purpose;
        if (AdBackend.Mobile)
        {
            var wrapper = EngineObject.FindObjectOfType<InterstitialAdExample>();
            if (wrapper == null) Log.Error("no mobile ad wrapper in the scene");
            else wrapper.ShowRewardedAd(OnFinishedRewardedAd);
            return;
        }
        if (AdBackend.Web) CPMStar.ShowInterstitial(OnFinishedRewardedAd);
    }

    /// <summary>Completion of the mobile ad: pays the pending reward once.</summary>
    public void OnFinishedRewardedAd()
    {
        if (rewardedRequest == GameManager.RewardedRequest.Unlock) OnUnlockForAdFinished();
        else if (rewardedRequest == GameManager.RewardedRequest.ContinueGame)
        {
            // A recorded run takes the continue at the start of the next frame, where its replay does.
            if (!RunEvents.DeferContinue()) gm.myCar.GetComponent<MyCar>()!.OnAdFinished();
        }
        else if (rewardedRequest == GameManager.RewardedRequest.Coins) GetCoins();
        rewardedRequest = GameManager.RewardedRequest.None;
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

    /// <summary>The counter celebrates the coins as it hears of them from the wallet.</summary>
    public static void GetCoins() => Wallet.Add(COINS_FOR_AD, CoinSource.Ad);

    /// <summary>The wheel's free spin is due again.</summary>
    public static void OnUnlockForAdFinished() => Prefs.DeleteKey(FreeSpinClock.KEY);
}
