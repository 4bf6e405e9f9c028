namespace EndlessDrive.Engine;

/// <summary>The size of the game's window in pixels; the host's input frames keep it current.</summary>
public static class Screen
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    public static int width { get; internal set; } = DefaultWidth;
    public static int height { get; internal set; } = DefaultHeight;

    internal static void Reset()
    {
        width = DefaultWidth;
        height = DefaultHeight;
    }
}
