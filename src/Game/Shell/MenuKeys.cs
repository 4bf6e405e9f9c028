namespace EndlessDrive.Game.Shell;

/// <summary>
/// The menu's keys: Esc closes the screen on top, as its own close button would, and Enter confirms
/// the screen on top where it has a confirm action that no button can take the key for (a typed
/// code). Screens are listed from the topmost down, so a prize panel closes before the wheel under
/// it; with no screen open the keys do nothing.
/// </summary>
public sealed class MenuKeys : Component
{
    private readonly List<(Func<GameObject?> Screen, Action Close, Action? Confirm)> screens = new();

    /// <summary>Adds a screen below the ones already listed.</summary>
    public MenuKeys Add(GameObject screen, Action close, Action? confirm = null) => Add(() => screen, close, confirm);

    /// <summary>Adds a screen that another part of the scene builds later; none yet counts as closed.</summary>
    public MenuKeys Add(Func<GameObject?> screen, Action close, Action? confirm = null)
    {
        screens.Add((screen, close, confirm));
        return this;
    }

    protected override void Update()
    {
        var back = Input.GetKeyDown(Key.Escape);
        var enter = Input.GetKeyDown(Key.Enter);
        if (!back && !enter) return;
        foreach (var (screen, close, confirm) in screens)
        {
            if (screen() is not { } shown || !shown.activeInHierarchy) continue;
            if (back) close();
            else confirm?.Invoke();
            return;
        }
    }
}
