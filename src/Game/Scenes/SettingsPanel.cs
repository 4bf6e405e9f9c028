/*
 * Builds the settings screen once, as a tree of nodes under the overlay canvas, and hands it back
 * hidden. The controls are wired in two ways. Sensitivity, vibration and theme report to methods
 * of the game manager, which also keeps their widgets, while anti-aliasing, the volumes and the
 * ghost read and write their own stores directly. Deleting all data goes through a second hidden
 * layer, opened by the delete button. Closing a layer only deactivates it, so its widgets stay in
 * place for the next opening.
 */
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Shell;
using EndlessDrive.Game.Sound;

namespace EndlessDrive.Game.Scenes;

/// <summary>The settings screen: steering sensitivity, vibration, theme, anti-aliasing, sound and music volume, the ghost, and deleting all data after a confirmation.</summary>
public static class SettingsPanel
{
    /// <summary>
    /// Ends of the sensitivity slider; its starting value of 1 has to lie between them.
    /// </summary>
    public const float MinSensitivity = 0.2f, MaxSensitivity = 3f;

    /// <summary>Builds the hidden screen and returns it; the menu's gear shows it.</summary>
    public static GameObject Build(MainSceneContext ctx, GameManager gm)
    {
        var panel = Ui.Node(ctx.OverlayCanvas.transform, "Settings", At.Stretch());
        Ui.Panel(panel.transform, "Dim", At.Stretch(), Ui.Dim, 0);
        var card = Ui.Panel(panel.transform, "Card", At.Center(580, 660), Ui.CardColor.WithAlpha(1f), 24).transform;
        Ui.Text(card, "Title", "SETTINGS", At.Top(22, 400, 56), 40, TextAlign.Center, Ui.TextColor, true);
        var close = Ui.Button(card, "Close Button", "", At.TopRight(-18, 18, 48, 48), () => panel.SetActive(false), Color.Hex("#4B5366"));
        MenuIcons.Cross(close.transform, 26, Ui.TextColor);

        Ui.Text(card, "Sensitivity Label", "Steering sensitivity", At.TopLeft(40, 100, 340, 40), 26, TextAlign.Left, Ui.TextColor);
        var value = Ui.Text(card, "Sensitivity Value", "1.0", At.TopRight(-40, 100, 100, 40), 26, TextAlign.Right, Ui.Accent, true);
        gm.sensSlider = Ui.Slider(card, "Sensitivity Slider", At.Top(150, 500, 34), MinSensitivity, MaxSensitivity, 1f, gm.SetSens);
        // The label component needs both the slider and the text to keep them in step; the literal
        // "1.0" above matches the starting value until then.
        var shown = value.gameObject.AddComponent<SliderValueLabel>();
        shown.slider = gm.sensSlider;
        shown.label = value;

        Ui.Text(card, "Vibration Label", "Vibration", At.TopLeft(40, 214, 340, 44), 26, TextAlign.Left, Ui.TextColor);
        // The switch reports a bool, but SetVibration takes a number, so on becomes 1 and off
        // becomes 0.
        gm.vibrationToggle = Ui.Toggle(card, "Vibration Toggle", At.TopRight(-40, 214, 84, 44), true, on => gm.SetVibration(on ? 1 : 0));

        Ui.Text(card, "Theme Label", "Theme", At.TopLeft(40, 284, 340, 48), 26, TextAlign.Left, Ui.TextColor);
        gm.themeDD = Ui.Dropdown(card, "Theme Dropdown", At.TopRight(-40, 284, 220, 48), SkyThemes.Names, gm.OnThemeChanged);

        Ui.Text(card, "Anti-aliasing Label", "ANTI-ALIASING", At.TopLeft(40, 354, 300, 44), 26, TextAlign.Left, Ui.TextColor);
        Ui.Text(card, "Anti-aliasing Note", "Smooth costs little; a change to or from Multisample opens the window again.", At.TopLeft(40, 394, 360, 40), 17,
            TextAlign.Left, Ui.TextColor.WithAlpha(0.7f));
        // The chosen row is used as an index into Listed, so Names and Listed must keep the same
        // order and length: row 2 sets Listed[2].
        gm.antialiasingDD = Ui.Dropdown(card, "Anti-aliasing Dropdown", At.TopRight(-40, 354, 220, 48), GraphicsQuality.Names,
            i => GraphicsQuality.Mode = GraphicsQuality.Listed[i]);
        // The reverse lookup shows the current mode's row, and setting it without notice keeps the
        // callback above from assigning the mode again while the screen is being built.
        gm.antialiasingDD.SetValueWithoutNotify(Array.IndexOf(GraphicsQuality.Listed, GraphicsQuality.Mode));

        AddVolumes(card);
        GhostRow(card);

        // Built before the delete button, whose handler captures it, and placed under the panel
        // rather than the card so that its dim layer stretches over the whole screen.
        var confirm = BuildConfirmation(panel.transform, gm);
        Ui.Button(card, "Delete Button", "DELETE ALL DATA", At.Bottom(-30, 320, 62), () => confirm.SetActive(true), Ui.Negative, 26);
        Ui.Text(card, "Version Label", "Version " + Application.version, At.BottomLeft(16, -8, 160, 24), 16, TextAlign.Left, Ui.TextColor.WithAlpha(0.55f));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>SOUND (everything) and MUSIC side by side, each remembered as the player leaves it.</summary>
    private static void AddVolumes(Transform card)
    {
        // Two label and slider pairs share one row of the 580 wide card: sound ends at 140 + 136 =
        // 276, music starts at 310 and ends at 404 + 136 = 540, which leaves the same margin of 40
        // as on the left.
        Ui.Text(card, "Sound Label", "Sound", At.TopLeft(40, 446, 90, 40), 26, TextAlign.Left, Ui.TextColor);
        Ui.Slider(card, "Sound Slider", At.TopLeft(140, 451, 136, 30), 0f, 1f, SoundLevels.Sound, v => SoundLevels.Sound = v);
        Ui.Text(card, "Music Label", "Music", At.TopLeft(310, 446, 90, 40), 26, TextAlign.Left, Ui.TextColor);
        Ui.Slider(card, "Music Slider", At.TopLeft(404, 451, 136, 30), 0f, 1f, SoundLevels.Music, v => SoundLevels.Music = v);
    }

    /// <summary>The ghost of the best run on the road, on or off; read when a run starts.</summary>
    private static void GhostRow(Transform card)
    {
        Ui.Text(card, "Ghost Label", "GHOST", At.TopLeft(40, 500, 340, 44), 26, TextAlign.Left, Ui.TextColor);
        // With nothing stored the default of 1 turns the ghost on. The switch takes its state from
        // the store only here, at build time, and each later change writes 1 or 0 back.
        Ui.Toggle(card, "Ghost Toggle", At.TopRight(-40, 500, 84, 44), Prefs.GetInt(GhostCar.SETTING_KEY, 1) != 0,
            on => Prefs.SetInt(GhostCar.SETTING_KEY, on ? 1 : 0));
    }

    /// <summary>
    /// Returns the question layer hidden. Cancel only hides it again; the data is touched by
    /// nothing before the second button calls DeleteAllData.
    /// </summary>
    private static GameObject BuildConfirmation(Transform panel, GameManager gm)
    {
        var confirm = Ui.Node(panel, "Delete Confirmation", At.Stretch());
        Ui.Panel(confirm.transform, "Dim", At.Stretch(), Ui.Dim, 0);
        var card = Ui.Panel(confirm.transform, "Card", At.Center(560, 260), Ui.CardColor.WithAlpha(1f), 24).transform;
        Ui.Text(card, "Question", "Delete all coins, cars and settings? This cannot be undone.", At.Top(30, 480, 110), 28,
            TextAlign.Center, Ui.TextColor, true);
        Ui.Button(card, "Cancel Button", "CANCEL", At.Bottom(-28, 200, 64, -115), () => confirm.SetActive(false), Color.Hex("#4B5366"), 26);
        Ui.Button(card, "Confirm Delete Button", "DELETE", At.Bottom(-28, 200, 64, 115), gm.DeleteAllData, Ui.Negative, 26);
        confirm.SetActive(false);
        return confirm;
    }
}
