using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The gym's controls: the strength boost, the two exercises, the way to the cars and the way back,
/// and the cover that takes the presses while an exercise runs.
/// </summary>
public static class GymPanel
{
    public static GameObject Build(MainSceneContext ctx, GameManager gm)
    {
        var panel = Ui.Node(ctx.Canvas.transform, "Gym Panel", At.Stretch());
        var p = panel.transform;
        // On the left, where the menu's level text was: the hero trains on the right of the picture.
        var card = Ui.Panel(p, "Gym Card", At.TopLeft(24, 100, 360, 436), Ui.PanelColor, 24).transform;
        Ui.Text(card, "Title", "GYM", At.Top(14, 300, 52), 42, TextAlign.Center, Ui.Accent, true);
        gm.gym.StrengthTxt = Ui.Text(card, "Strength Text", GameManager.StrengthText(GameManager.boost, Application.Device.Culture),
            At.Top(70, 330, 40), 26, TextAlign.Center, Ui.Positive, true);
        // Room for two lines: a small window raises the hint's size, and it must not reach the buttons.
        Ui.Text(card, "Hint", "Every rep makes every car pull harder.", At.Top(110, 330, 58), 19, TextAlign.Center, Ui.MutedText);

        var controls = Ui.Node(card, "Gym Controls", At.Top(176, 320, 300)).transform;
        var exercises = Ui.Node(controls, "Exercises", At.Top(0, 300, 154)).transform;
        Ui.Button(exercises, "Pushups Button", "PUSH-UPS <size=70%>15 s", At.Top(0, 300, 70), gm.Pushups, Ui.Positive, 28);
        Ui.Button(exercises, "Bench Press Button", "BENCH PRESS <size=70%>10 s", At.Top(84, 300, 70), gm.BenchPress, Ui.Info, 28);
        Ui.Button(controls, "Gym Cars Button", "CARS", At.Top(178, 144, 60, -78), () =>
        {
            gm.GymToCars();
            panel.SetActive(false);
            gm.ShowShop();
        }, Ui.CardColor, 24);
        Ui.Button(controls, "Gym Back Button", "BACK", At.Top(178, 144, 60, 78), () => Leave(gm, panel), Color.Hex("#4B5366"), 24);

        // It covers the two exercises only: the way out stays open, and an exercise left behind finishes by itself.
        var cover = Ui.Panel(card, "Disable Gym Panel", At.Top(168, 340, 170), new Color(0.05f, 0.06f, 0.1f, 0.82f), 18);
        Ui.Text(cover.transform, "Training Text", "TRAINING…\n<size=70%><color=#C7D1E6>one rep a second</color></size>", At.Stretch(10), 32,
            TextAlign.Center, Ui.Accent, true);
        cover.gameObject.SetActive(false);
        gm.gym.disableGymPanel = cover.gameObject;
        // The exercises' captions would show through the cover under its own text: they go while it is up.
        var swap = panel.AddComponent<CoverSwap>();
        swap.cover = cover.gameObject;
        swap.covered = exercises.gameObject;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>Opens the gym from the menu.</summary>
    public static void Enter(GameManager gm, GameObject panel)
    {
        gm.GymButtonPressed();
        gm.mainMenuPanel.SetActive(false);
        panel.SetActive(true);
    }

    /// <summary>Back to the menu; an exercise still running goes on and ends by itself.</summary>
    public static void Leave(GameManager gm, GameObject panel)
    {
        gm.CloseGymButtonPressed();
        panel.SetActive(false);
        gm.mainMenuPanel.SetActive(true);
    }
}
