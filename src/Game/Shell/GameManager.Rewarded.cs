/*
 * Passes ad requests, each tagged with the reward wanted, and the finish calls to the same
 * rewarded object, so no ad state is kept here.
 */
namespace EndlessDrive.Game.Shell;

// Rewarded ads' operations, kept by the rewarded-ad desk.
public sealed partial class GameManager
{
    public void WatchAdForCoins() => rewarded.RequestRewarded(RewardedRequest.Coins);

    /// <summary>
    /// Also reached from the car during a run, through IRunHost.ContinueForAd.
    /// </summary>
    public void WatchAdToContinue() => rewarded.RequestRewarded(RewardedRequest.ContinueGame);

    public void UnlockForAd() => rewarded.RequestRewarded(RewardedRequest.Unlock);

    public void OnFinishedRewardedAd() => rewarded.OnFinishedRewardedAd();

    public void OnFinishedRewardedAd(string result) => rewarded.OnFinishedRewardedAd(result);

    public void GetCoins() => RewardedAds.GetCoins();

    public void OnUnlockForAdFinished() => RewardedAds.OnUnlockForAdFinished();
}
