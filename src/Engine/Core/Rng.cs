namespace EndlessDrive.Engine;

/// <summary>
/// The one global random generator. Float ranges include both ends; integer ranges exclude the
/// upper bound; <see cref="value"/> is uniform in [0, 1] with both ends possible.
/// </summary>
public static class Rng
{
    private static RandomStream generator = new();

    public static void InitState(int seed) => generator = new RandomStream(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float value => generator.value;

    /// <summary>Uniform from min to max, both ends possible; the order of the bounds does not matter.</summary>
    public static float Range(float min, float max) => generator.Range(min, max);

    /// <summary>Uniform integer from min up to but excluding max; min when the range is empty.</summary>
    public static int Range(int min, int max) => generator.Range(min, max);
}

/// <summary>
/// A generator with the global one's rules, for a part of the game that must draw its own sequence
/// whatever else draws in between (the road of a run, which a seed alone must decide).
/// </summary>
public sealed class RandomStream
{
    private const int Steps = 1 << 24;
    private readonly System.Random generator;

    public RandomStream() => generator = new System.Random();

    public RandomStream(int seed) => generator = new System.Random(seed);

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float value => generator.Next(0, Steps + 1) / (float)Steps;

    /// <summary>Uniform from min to max, both ends possible; the order of the bounds does not matter.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Uniform integer from min up to but excluding max; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : generator.Next(min, max);
}
