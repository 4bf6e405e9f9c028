namespace EndlessDrive.Engine;

/// <summary>
/// Game time follows <see cref="timeScale"/>; real time does not. During fixed steps
/// <see cref="deltaTime"/> reads the fixed step, as physics code expects.
/// </summary>
public static class Time
{
    public const float DefaultFixedStep = 0.02f;

    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float realtimeSinceStartup => unscaledTime;
    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = DefaultFixedStep;
    public static float fixedTime { get; internal set; }
    public static float timeScale { get; set; } = 1f;
    public static float maximumDeltaTime { get; set; } = 1f / 3f;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }

    internal static void Reset()
    {
        time = unscaledTime = deltaTime = unscaledDeltaTime = fixedTime = 0f;
        fixedDeltaTime = DefaultFixedStep;
        timeScale = 1f;
        maximumDeltaTime = 1f / 3f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}
