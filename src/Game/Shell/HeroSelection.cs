namespace EndlessDrive.Game.Shell;

/// <summary>Frames the chosen hero's button in the menu; the frame moves only when the choice changes.</summary>
public sealed class HeroSelection : Component
{
    public Transform[] heroButtons = [];
    public Transform frame = null!;
    private int shown = -1;

    protected override void Update()
    {
        var selected = Prefs.GetInt("selectedCharacter");
        if (selected == shown || selected < 0 || selected >= heroButtons.Length) return;
        shown = selected;
        frame.SetParent(heroButtons[selected], false);
    }
}
