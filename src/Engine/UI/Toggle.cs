/*
 * Holds an on/off state whose isOn setter tells listeners only of real changes; UISystem flips it
 * on release.
 */
namespace EndlessDrive.Engine;

/// <summary>An on/off switch; a click flips it.</summary>
public sealed class Toggle : Component
{
    private bool on;
    public UIEvent<bool> onValueChanged = new();
    public bool interactable = true;
    public Color onColor = new(0.3f, 0.8f, 0.45f);

    public bool isOn
    {
        get => on;
        set
        {
            // Stops a listener that assigns the same state again from looping.
            if (value == on) return;
            on = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool v) => on = v;
}
