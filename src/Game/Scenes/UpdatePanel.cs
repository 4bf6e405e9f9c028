/*
 * Creates the version checker together with the hidden notice it works with, and links the two
 * through the checker's public fields.
 */
using EndlessDrive.Game.Update;

namespace EndlessDrive.Game.Scenes;

/// <summary>The update notice and the version check that shows it.</summary>
public static class UpdatePanel
{
    public static VersionChecker Build(MainSceneContext ctx, CloudSettings settings)
    {
        // The checker lives on an object of its own, outside the panel, so hiding the notice does
        // not deactivate it.
        var checker = new GameObject("VersionChecker").AddComponent<VersionChecker>();
        checker.versionURL = settings.VersionUrl;
        checker.gamePlayStoreURL = settings.StoreUrl;

        var panel = Ui.Node(ctx.OverlayCanvas.transform, "New Version Panel", At.Stretch());
        Ui.Panel(panel.transform, "Dim", At.Stretch(), Ui.Dim, 0);
        var card = Ui.Panel(panel.transform, "Card", At.Center(620, 380), Ui.CardColor.WithAlpha(1f), 24).transform;
        checker.newVersionTxt = Ui.Text(card, "New Version Text", "", At.Top(34, 540, 200), 30, TextAlign.Center, Ui.TextColor, true);
        // Putting the update off only hides the notice; nothing is stored here about the choice.
        Ui.Button(card, "Later Button", "LATER", At.Bottom(-30, 220, 68, -125), () => panel.SetActive(false), Color.Hex("#4B5366"), 28);
        Ui.Button(card, "Update Button", "UPDATE", At.Bottom(-30, 220, 68, 125), checker.UpdateGame, Ui.Positive, 28);
        checker.newVersionPanel = panel;
        panel.SetActive(false);
        return checker;
    }
}
