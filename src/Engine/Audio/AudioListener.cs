namespace EndlessDrive.Engine;

/// <summary>What the player hears through: one overall volume over every source, 0 (silent) to 1.</summary>
public static class AudioListener
{
    private static float level = 1f;

    /// <summary>The overall volume; values outside 0 to 1 (or not a number) are held to that range.</summary>
    public static float volume
    {
        get => level;
        set => level = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    internal static void Reset() => level = 1f;
}
