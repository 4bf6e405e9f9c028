namespace EndlessDrive.Game.Driving;

/// <summary>Shows the driving HUD only while the player's car is on the road.</summary>
public sealed class HudVisibility : Component
{
    public GameObject car = null!;
    public GameObject content = null!;

    protected override void LateUpdate()
    {
        var show = car.activeInHierarchy;
        if (content.activeSelf != show) content.SetActive(show);
    }
}
