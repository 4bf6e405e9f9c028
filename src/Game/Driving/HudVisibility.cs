namespace EndlessDrive.Game.Driving;

/// <summary>
/// Shows the driving HUD only while the player's car is on the road and no game-over panel covers
/// it: a speedometer frozen at the crash speed behind the panel reads as a fault.
/// </summary>
public sealed class HudVisibility : Component
{
    public GameObject car = null!;
    public GameObject content = null!;
    public GameObject? lostPanel;

    protected override void LateUpdate()
    {
        var show = car.activeInHierarchy && !(lostPanel != null && lostPanel.activeSelf);
        if (content.activeSelf != show) content.SetActive(show);
    }
}
