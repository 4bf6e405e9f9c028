/*
 * Builds the hero code keypad hidden and stores it in gm.garage.charactersCodePanel, which the
 * menu's CODE button and a locked hero's button switch on. A digit press goes to
 * gm.OnPromoNumberPressed, while the KeypadKeys component receives gm and the display text.
 * gm.garage must exist before Build runs, because the panel is stored there at the end.
 */
using System.Globalization;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>The keypad screen: ten digit buttons, the digits typed so far, and a close button. A right code unlocks a hero.</summary>
public static class KeypadPanel
{
    private const float Key = 96f, Gap = 14f;

    public static void Build(MainSceneContext ctx, GameManager gm)
    {
        var panel = Ui.Node(ctx.OverlayCanvas.transform, "Keypad", At.Stretch());
        Ui.Panel(panel.transform, "Dim", At.Stretch(), Ui.Dim, 0);
        var card = Ui.Panel(panel.transform, "Card", At.Center(420, 640), Ui.CardColor.WithAlpha(1f), 24).transform;
        Ui.Text(card, "Title", "SECRET HEROES", At.Top(18, 360, 44), 34, TextAlign.Center, Ui.Accent, true);
        Ui.Text(card, "Hint", "Type a hero's four-digit code", At.Top(62, 360, 30), 21, TextAlign.Center, Ui.MutedText);
        var close = Ui.Button(card, "Close Button", "", At.TopRight(-14, 14, 44, 44), () => panel.SetActive(false), Color.Hex("#4B5366"));
        MenuIcons.Cross(close.transform, 24, Ui.TextColor);
        var screen = Ui.Panel(card, "Display", At.Top(104, 3 * Key + 2 * Gap, 70), Color.Hex("#0E1118"), 14);
        var display = Ui.Text(screen.transform, "Digits", "– – – –", At.Stretch(), 44, TextAlign.Center, Ui.Positive, true);

        var pad = Ui.Node(card, "Digits Pad", At.Top(196, 3 * Key + 2 * Gap, 4 * Key + 3 * Gap));
        for (var digit = 0; digit <= 9; digit++)
        {
            // A for loop shares one variable among its lambdas, so without this copy all ten
            // buttons would send 10.
            var n = digit;
            // Digits 1 to 9 fill places 0 to 8; 0 takes place 10, which is column 10 % 3 = 1 and
            // row 10 / 3 = 3, under the 8.
            var place = digit == 0 ? 10 : digit - 1;
            var at = At.TopLeft(place % 3 * (Key + Gap), place / 3 * (Key + Gap), Key, Key);
            Ui.Button(pad.transform, "Digit " + digit, digit.ToString(CultureInfo.InvariantCulture), at, () => gm.OnPromoNumberPressed(n), Color.Hex("#39425A"), 40);
        }
        var keys = panel.AddComponent<KeypadKeys>();
        keys.gm = gm;
        keys.display = display;
        panel.SetActive(false);
        gm.garage.charactersCodePanel = panel;
    }
}
