namespace EndlessDrive.Engine;

/// <summary>A push button; <see cref="onClick"/> fires when a press is released over it.</summary>
public sealed class Button : Component
{
    public UIEvent onClick = new();
    public bool interactable = true;
    /// <summary>Whether arrows, Tab and the gamepad can move the focus onto it (see <see cref="UISystem.FocusedButton"/>).</summary>
    public bool navigable = true;
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    /// <summary>What a click does; the UI system calls it, tests may too.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }
}
