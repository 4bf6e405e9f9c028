using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The pause button at the top right of the driving HUD, and the pause panel with RESUME and HOME.</summary>
public static class HudPause
{
    public static RunPause Build(Transform canvas, GameObject hud, MyCar car)
    {
        var panel = Ui.Panel(canvas, "Pause Panel", At.Stretch(), Ui.Dim, 0f).gameObject;
        var card = Ui.Panel(panel.transform, "Card", At.Center(460, 330), Ui.CardColor, 24f).transform;
        Ui.Text(card, "Title", "PAUSED", At.Top(28, 400, 60), 46f, TextAlign.Center, Ui.Accent, true);
        Ui.Text(card, "Hint", "ESC or P to drive on", At.Top(92, 400, 30), 20f, TextAlign.Center, Ui.MutedText);
        panel.SetActive(false);

        var pause = hud.AddComponent<RunPause>();
        pause.car = car;
        pause.pausePanel = panel;
        Ui.Button(card, "Resume", "RESUME", At.Top(140, 380, 76), pause.Resume, Ui.Positive, 32f);
        Ui.Button(card, "Home", "HOME", At.Top(232, 380, 66), pause.Home, Ui.Info, 28f);

        // Two bars on a round button, clear of the coin counter at the top left and the distance in the middle.
        var content = hud.transform.GetChild(0);
        var button = Ui.Button(content, "Pause Button", "", At.TopRight(-24, 22, 60, 60), pause.Pause, Ui.CardColor);
        button.GetComponent<Image>()!.circle = true;
        // The arrows steer while driving: they must not wander onto it. Esc, P and Start pause.
        button.navigable = false;
        Ui.Panel(button.transform, "Bar", At.Center(8, 26, -7, 0), Color.White, 2f).raycastTarget = false;
        Ui.Panel(button.transform, "Bar", At.Center(8, 26, 7, 0), Color.White, 2f).raycastTarget = false;
        return pause;
    }
}
