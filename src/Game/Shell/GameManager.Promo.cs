namespace EndlessDrive.Game.Shell;

// Promo codes and sharing, kept by the promo desk.
public sealed partial class GameManager
{
    public void UsePromocode() => promo.UsePromocode();

    public void ClickToCopyMsg() => PromoDesk.ClickToCopyMsg();

    public void OpenTikTokLink() => PromoDesk.OpenTikTokLink();
}
