namespace EndlessDrive.Game.Ads;

/// <summary>Keeps the interstitial and rewarded units of the mobile ad service loaded and shows them.</summary>
public sealed class InterstitialAdExample : Component
{
    public delegate void Call();

    public void ShowAd() => throw new NotImplementedException();
    public void ShowRewardedAd(Call? call) => throw new NotImplementedException();
}
