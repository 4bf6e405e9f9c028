/*
 * Builds the promo dialog once under the overlay canvas and leaves it hidden. The input field and
 * the panel root are stored in `gm.promo`, so the game manager's handlers can reach them after
 * this method returns. Closing only deactivates the root, so the same objects serve the next
 * opening.
 */
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>The promo-code screen: the code field and its button, and the share and follow buttons beside them.</summary>
public static class PromoPanel
{
    public static GameObject Build(MainSceneContext ctx, GameManager gm)
    {
        var panel = Ui.Node(ctx.OverlayCanvas.transform, "Promo Panel", At.Stretch());
        // Added before the card, so the dimming lies behind it; both hang under the one root and
        // hide together.
        Ui.Panel(panel.transform, "Dim", At.Stretch(), Ui.Dim, 0);
        var card = Ui.Panel(panel.transform, "Card", At.Center(620, 420), Ui.CardColor.WithAlpha(1f), 24).transform;
        Ui.Text(card, "Title", "PROMO CODE", At.Top(20, 420, 52), 40, TextAlign.Center, Ui.Accent, true);
        var close = Ui.Button(card, "Close Button", "", At.TopRight(-16, 16, 48, 48), () => panel.SetActive(false), Color.Hex("#4B5366"));
        MenuIcons.Cross(close.transform, 26, Ui.TextColor);
        Ui.Text(card, "Hint", "A code pays coins or a car, once on this device.", At.Top(78, 540, 32), 21, TextAlign.Center, Ui.MutedText);
        gm.promo.promoIF = Ui.Input(card, "Promo Input", At.Top(124, 520, 64), "type a code");
        gm.promo.promoIF.characterLimit = 32;
        Ui.Button(card, "Use Code Button", "USE CODE", At.Top(204, 300, 68), gm.UsePromocode, Ui.Positive, 30);

        // Kept in a local because the share button's handler below rewrites this line after
        // copying.
        var copied = Ui.Text(card, "Share Hint", "Share the game with a friend:", At.Bottom(-96, 540, 30), 20, TextAlign.Center, Ui.MutedText);
        // Centred 130 left of the middle and 240 wide, it spans -250 to -10; the follow button
        // mirrors it, leaving a gap of 20.
        Ui.Button(card, "Share Button", "COPY INVITE", At.Bottom(-24, 240, 60, -130), () =>
        {
            gm.ClickToCopyMsg();
            copied.text = "The invitation is on the clipboard.";
        }, Ui.Info, 24);
        Ui.Button(card, "Follow Button", "FOLLOW US", At.Bottom(-24, 240, 60, 130), gm.OpenTikTokLink, Color.Hex("#B44CE0"), 24);
        gm.promo.promoPanel = panel;
        panel.SetActive(false);
        return panel;
    }
}
