namespace EndlessDrive.Engine;

/// <summary>Scene-wide look: the sky material, fog and the direction of the sun.</summary>
public static class RenderSettings
{
    public static readonly SkyMaterial DefaultSky = new("default", new Color(0.35f, 0.6f, 0.95f), new Color(0.75f, 0.85f, 0.95f),
        new Color(0.75f, 0.85f, 0.95f), Color.White, 1f, new Color(0.45f, 0.45f, 0.5f));

    public static SkyMaterial skybox { get; set; } = DefaultSky;
    public static bool fog { get; set; } = true;
    public static float fogStart { get; set; } = 120f;
    public static float fogEnd { get; set; } = 420f;

    /// <summary>The direction the sunlight travels, in world space.</summary>
    public static Vector3 sunDirection { get; set; } = DefaultSunDirection;

    private static Vector3 DefaultSunDirection => Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    internal static void Reset()
    {
        skybox = DefaultSky;
        fog = true;
        fogStart = 120f;
        fogEnd = 420f;
        sunDirection = DefaultSunDirection;
    }
}
