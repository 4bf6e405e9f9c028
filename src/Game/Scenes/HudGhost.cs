using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The ghost of the best run beside the player's car, and its gap on the HUD under the distance.</summary>
public static class HudGhost
{
    public static GhostCar Build(MyCar car, GameObject hud)
    {
        var content = hud.GetComponent<HudVisibility>()!.content.transform;
        var gap = Ui.Text(content, "Ghost Gap", "+0.0 KM", At.Top(92, 260, 30), 22f, TextAlign.Center, Ui.MutedText, true);
        gap.shadow = true;
        gap.gameObject.SetActive(false);

        var ghost = new GameObject("Ghost").AddComponent<GhostCar>();
        ghost.car = car;
        ghost.gapTxt = gap;
        ghost.ahead = Ui.Positive;
        ghost.behind = Ui.Negative;
        car.ghost = ghost;
        return ghost;
    }
}
