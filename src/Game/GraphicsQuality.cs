namespace EndlessDrive.Game;

/// <summary>
/// The player's graphics quality: anti-aliasing (smooth edges) on or off, remembered in the
/// preferences, on unless the player switched it off. The window takes it when it opens, so a change
/// shows from the next start.
/// </summary>
public static class GraphicsQuality
{
    public const string Key = "antialiasing";

    /// <summary>Only a stored 0 switches it off; a missing or unreadable value keeps the default, on.</summary>
    public static bool AntiAliasing
    {
        get => Prefs.GetInt(Key, 1) != 0;
        set => Prefs.SetInt(Key, value ? 1 : 0);
    }
}
