namespace EndlessDrive.Engine;

/// <summary>
/// The one global random generator. Float ranges include both ends; integer ranges exclude the
/// upper bound; <see cref="value"/> is uniform in [0, 1] with both ends possible.
/// </summary>
public static class Rng
{
    private const int Steps = 1 << 24;
    private static System.Random generator = new();

    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float value => generator.Next(0, Steps + 1) / (float)Steps;

    /// <summary>Uniform from min to max, both ends possible; the order of the bounds does not matter.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform integer from min up to but excluding max; min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : generator.Next(min, max);
}
