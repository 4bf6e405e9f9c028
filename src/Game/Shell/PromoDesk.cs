/*
 * Looks a typed code up in the preferences and then in the code table, marks it used, pays its
 * reward and closes the panel.
 */
namespace EndlessDrive.Game.Shell;

/// <summary>Promo codes, each paid once per device, and the two sharing buttons beside them.</summary>
public sealed class PromoDesk(GameManager gm)
{
    public InputField promoIF = null!;
    public GameObject promoPanel = null!;

    public void UsePromocode()
    {
        GameManager.Vibrate();
        var code = PromoCodes.Clean(promoIF.text);
        // The cleaned code is itself the preference key, so "Bo ss" and "boss" count as one code;
        // a used one closes the panel unpaid.
        if (code.Length > 0 && Prefs.GetInt(code) == 1)
        {
            promoPanel.SetActive(false);
            return;
        }
        // An unknown or empty code ends here, with nothing stored and the panel still open.
        if (!PromoCodes.All.TryGetValue(code, out var reward)) return;
        Prefs.SetInt(code, 1);
        switch (reward.Kind)
        {
            case PromoRewardKind.Coins:
                Wallet.Add(reward.Amount, CoinSource.Promo);
                break;
            case PromoRewardKind.Car:
                Prefs.SetInt(CarShop.CarKey(reward.Amount), 1);
                gm.SetCar(reward.Amount);
                gm.RefreshLocks();
                break;
            case PromoRewardKind.Staff:
                // Sets the balance to the amount, where coin codes add to it.
                Wallet.Set(reward.Amount, CoinSource.Promo);
                Prefs.SetInt("adsoff", 1);
                break;
        }
        promoPanel.SetActive(false);
    }

    public static void ClickToCopyMsg() => ClipboardExtension.CopyToClipboard(
        "NEW GAME ABOUT YOU - " + GameSettings.Current.Cloud.StoreUrl + " PLEASE CHECK IT OUT AND TALK ABOUT IT ONCE.");

    public static void OpenTikTokLink() => Application.OpenURL(GameSettings.Current.Links.VideoProfile);
}
