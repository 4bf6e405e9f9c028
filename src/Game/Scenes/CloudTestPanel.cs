/*
 * Builds a hidden overlay screen for trying the cloud store by hand: log in, write a named value,
 * read one back. The buttons call methods of a DemoScript on the panel, which is given the input
 * fields and the state label. Build then hides the panel and has SettingsButton add the way in to
 * the settings screen, so that screen must already be on the overlay canvas. The returned panel
 * lets the caller open the screen directly.
 */
using EndlessDrive.Game.Cloud;

namespace EndlessDrive.Game.Scenes;

/// <summary>The developer's cloud test screen, opened from a button on the settings screen when DebugKeys is on.</summary>
public static class CloudTestPanel
{
    public static GameObject Build(MainSceneContext ctx)
    {
        var panel = Ui.Node(ctx.OverlayCanvas.transform, "Cloud Test", At.Stretch());
        Ui.Panel(panel.transform, "Dim", At.Stretch(), Ui.Dim, 0);
        var card = Ui.Panel(panel.transform, "Card", At.Center(760, 560), Ui.CardColor.WithAlpha(1f), 24).transform;
        Ui.Text(card, "Title", "CLOUD TEST", At.Top(20, 400, 52), 36, TextAlign.Center, Ui.TextColor, true);
        var close = Ui.Button(card, "Close Button", "", At.TopRight(-18, 18, 48, 48), () => panel.SetActive(false), Color.Hex("#4B5366"));
        MenuIcons.Cross(close.transform, 26, Ui.TextColor);

        // Created before the rows because their buttons bind to its methods.
        var demo = panel.AddComponent<DemoScript>();
        demo.usernameInputField = Field(card, "Username", 90, 40, "user name");
        demo.passwordInputField = Field(card, "Password", 90, 290, "password");
        Ui.Button(card, "Login Button", "LOGIN / REGISTER", At.TopRight(-40, 90, 180, 56), demo.LoginOrRegister, Ui.Info, 20);
        demo.Set_NameInputField = Field(card, "Set Name", 200, 40, "name");
        demo.Set_ValueInputField = Field(card, "Set Value", 200, 290, "value");
        Ui.Button(card, "Set Button", "SET", At.TopRight(-40, 200, 180, 56), demo.SetString, Ui.Positive, 22);
        demo.Get_NameInputField = Field(card, "Get Name", 310, 40, "name");
        demo.Get_ValueInputField = Field(card, "Get Value", 310, 290, "value read");
        Ui.Button(card, "Get Button", "GET", At.TopRight(-40, 310, 180, 56), demo.GetString, Ui.Accent, 22);
        demo.stateTxt = Ui.Text(card, "State", "", At.Bottom(-40, 680, 110), 20, TextAlign.Center, Ui.MutedText);
        panel.SetActive(false);
        SettingsButton(ctx, panel);
        return panel;
    }

    /// <summary>
    /// Takes y before x, the reverse of At.TopLeft: Field(card, "Username", 90, 40, ...) sits 40
    /// across and 90 down. With a width of 230, columns at 40 and 290 leave a gap of 20.
    /// </summary>
    private static InputField Field(Transform card, string name, float y, float x, string placeholder) =>
        Ui.Input(card, name + " Input", At.TopLeft(x, y, 230, 56), placeholder);

    /// <summary>A "CLOUD TEST" button on the settings screen's card.</summary>
    private static void SettingsButton(MainSceneContext ctx, GameObject panel)
    {
        var overlay = ctx.OverlayCanvas.transform;
        // Finds the screen by object name among the canvas's direct children, then its card the
        // same way, so renaming either one loses the button. The first match ends the search; the
        // error is logged when no child is called "Settings".
        for (var i = 0; i < overlay.childCount; i++)
        {
            var settings = overlay.GetChild(i);
            if (settings.gameObject.name != "Settings") continue;
            for (var j = 0; j < settings.childCount; j++)
                if (settings.GetChild(j).gameObject.name == "Card")
                    Ui.Button(settings.GetChild(j), "Cloud Test Button", "CLOUD TEST", At.TopLeft(24, 24, 150, 44),
                        () => panel.SetActive(true), Color.Hex("#4B5366"), 18);
            return;
        }
        Log.Error("The cloud test screen has no way in: the settings screen was not found.");
    }
}
