namespace EndlessDrive.Game.Shell;

// Promo codes, and the two sharing buttons beside them.
public sealed partial class GameManager
{
    public void UsePromocode()
    {
        Vibrate();
        var code = PromoCodes.Clean(promoIF.text);
        if (code.Length > 0 && Prefs.GetInt(code) == 1)
        {
            promoPanel.SetActive(false);
            return;
        }
        if (!PromoCodes.All.TryGetValue(code, out var reward)) return;
        Prefs.SetInt(code, 1);
        switch (reward.Kind)
        {
            case PromoRewardKind.Coins:
                Wallet.Add(reward.Amount, CoinSource.Promo);
                break;
            case PromoRewardKind.Car:
                Prefs.SetInt(CarKey(reward.Amount), 1);
                SetCar(reward.Amount);
                RefreshLocks();
                break;
            case PromoRewardKind.Staff:
                Wallet.Set(reward.Amount, CoinSource.Promo);
                Prefs.SetInt("adsoff", 1);
                break;
        }
        promoPanel.SetActive(false);
    }

    public void ClickToCopyMsg() => ClipboardExtension.CopyToClipboard(
        "NEW GAME ABOUT YOU - " + GameSettings.Current.Cloud.StoreUrl + " PLEASE CHECK IT OUT AND TALK ABOUT IT ONCE.");

    public void OpenTikTokLink() => Application.OpenURL(GameSettings.Current.Links.VideoProfile);
}
