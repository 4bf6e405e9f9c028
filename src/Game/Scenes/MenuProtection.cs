using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>The protection offer that may come before a run, and the badge shown while protection holds.</summary>
public static class MenuProtection
{
    public static void Build(MainSceneContext ctx, GameManager gm)
    {
        var offer = Ui.Node(ctx.OverlayCanvas.transform, "Protection Offer", At.Stretch());
        Ui.Panel(offer.transform, "Dim", At.Stretch(), Ui.Dim, 0);
        var card = Ui.Panel(offer.transform, "Card", At.Center(540, 340), Ui.CardColor, 24).transform;
        MenuIcons.Shield(card, At.Top(24, 44, 50), Ui.Positive);
        Ui.Text(card, "Title", "Protection", At.Top(80, 420, 52), 42, TextAlign.Center, Ui.Accent, true);
        Ui.Text(card, "Body", "Your next crash is forgiven:\nhit one obstacle and drive on.", At.Top(138, 480, 70), 24, TextAlign.Center, Ui.MutedText);
        Ui.Text(card, "Price", "for <color=#FFB627>100</color> coins", At.Top(208, 300, 36), 26, TextAlign.Center, Ui.TextColor, true);
        // The offer closes itself: starting the run does not hide it.
        Ui.Button(card, "Buy Button", "BUY", At.Bottom(-26, 210, 68, -120), () =>
        {
            offer.SetActive(false);
            gm.ForcePlay(true);
        }, Ui.Positive, 30);
        Ui.Button(card, "No Thanks Button", "NO THANKS", At.Bottom(-26, 210, 68, 120), () =>
        {
            offer.SetActive(false);
            gm.ForcePlay(false);
        }, Color.Hex("#4B5366"), 26);
        offer.SetActive(false);
        gm.protectionDealPanel = offer;

        // Under the coin counter, which stays on screen during the run.
        var badge = Ui.Panel(ctx.Canvas.transform, "Protection Badge", At.TopLeft(24, 92, 200, 46), Ui.CardColor, 23);
        badge.raycastTarget = false;
        MenuIcons.Shield(badge.transform, At.TopLeft(14, 8, 24, 30), Ui.Positive);
        Ui.Text(badge.transform, "Badge Text", "PROTECTED", At.TopLeft(48, 0, 145, 46), 22, TextAlign.Left, Ui.Positive, true);
        badge.gameObject.SetActive(false);
        gm.protectionEnabledPanel = badge.gameObject;
    }
}
