/*
 * Builds the panel shown when a run ends and wires it both ways to the car: the labels, the ribbon
 * and the panel itself go into the car's fields, while continue, restart and home call the car's
 * methods. Watch goes to RunEvents instead. The panel is left hidden, and the caller also gets it
 * back, for instance to pass to HudDriving.HideUnder.
 */
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The game-over panel: the run's coins and distance, the best distance, and continue, restart and home.</summary>
public static class HudGameOver
{
    public static GameObject Build(Transform canvas, MyCar car)
    {
        var panel = Ui.Panel(canvas, "Lost Panel", At.Stretch(), Ui.Dim, 0f).gameObject;
        var card = Ui.Panel(panel.transform, "Card", At.Center(560, 460), Ui.CardColor, 24f).transform;
        Ui.Text(card, "Title", "GAME OVER", At.Top(24, 500, 60), 46f, TextAlign.Center, Ui.Negative, true);
        // Boxes 232 wide at -128 and 128 leave 24 between them. The distance box is kept as well,
        // because the ribbon is placed against its corner.
        car.totalCoinsEarnedTxt = Stat(card, "Coins", "COINS", -128, Ui.Accent, out _);
        car.drivenDistanceTxt = Stat(card, "Distance", "DISTANCE", 128, Color.White, out var distanceBox);
        car.bestDistanceTxt = Ui.Text(card, "Best", "BEST  0.0 KM", At.Top(204, 470, 34), 22f, TextAlign.Center, Ui.MutedText, true);
        // A ribbon over the distance box's corner when this run went further than any before.
        var mark = Ui.Panel(distanceBox, "New Best", new At(1f, 0f, 14, -16, 132, 34), Ui.Accent, 17f);
        // The ribbon is decoration and takes no presses.
        mark.raycastTarget = false;
        mark.transform.localRotation = Euler.FromDegrees(0, 0, -8f);
        Ui.Text(mark.transform, "Caption", "NEW BEST!", At.Stretch(), 19f, TextAlign.Center, Color.Hex("#3A2500"), true).shadow = false;
        mark.gameObject.SetActive(false);
        car.newBestMark = mark.gameObject;

        var next = Ui.Button(card, "Continue", "CONTINUE", At.Top(246, 470, 76), car.ContinueForAd, Ui.Positive, 32f);
        // Continuing costs a rewarded ad: say so on the button.
        var adMark = Ui.Panel(next.transform, "Ad Mark", new At(1f, 0.5f, -14, 0, 110, 36), new Color(1, 1, 1, 0.92f), 18f);
        // The mark lies on the button; without this it could catch presses meant for Continue.
        adMark.raycastTarget = false;
        var adText = Ui.Text(adMark.transform, "Caption", "▶ AD", At.Stretch(), 18f, TextAlign.Center, Color.Hex("#1E8C47"), true);
        AdButtons.Mark(next, adText, "▶ AD", "LOADING");

        // Two buttons 228 wide at -121 and 121 leave a gap of 14 and together span 470, the width
        // of Continue above them.
        Ui.Button(card, "Restart", "RESTART", At.Top(342, 228, 70, -121), car.RestartGame, Ui.Accent, 28f);
        Ui.Button(card, "Home", "HOME", At.Top(342, 228, 70, 121), car.GoHome, Ui.Info, 28f);
        // The run just driven, played back as it happened.
        Ui.Button(card, "Watch", "WATCH", At.Top(418, 200, 34), RunEvents.Watch, Ui.CardColor, 20f);
        panel.SetActive(false);
        car.lostPanel = panel;
        return panel;
    }

    /// <summary>
    /// Makes one captioned box and returns its value label, which shows 0 until a result is
    /// written; the box comes out separately for callers that attach more to it.
    /// </summary>
    private static Label Stat(Transform card, string name, string caption, float x, Color valueColor, out Transform box)
    {
        box = Ui.Panel(card, name, At.Top(96, 232, 104, x), new Color(0, 0, 0, 0.25f), 14f).transform;
        Ui.Text(box, "Caption", caption, At.Top(8, 212, 28), 20f, TextAlign.Center, Ui.MutedText, true);
        return Ui.Text(box, "Value", "0", At.Top(36, 212, 60), 40f, TextAlign.Center, valueColor, true);
    }
}
