namespace EndlessDrive.Game.Driving;

/// <summary>
/// The draws that lay the road (barriers, coin lines, traffic). A recorded run gives them a stream of
/// their own from its road seed, so the road depends on that seed alone and not on how often the HUD
/// or the camera drew in between; until a run does, they come from the global generator as before.
/// </summary>
public static class RoadRandom
{
    private static RandomStream? stream;

    /// <summary>From now on the road draws from its own stream, seeded so.</summary>
    public static void Use(int seed) => stream = new RandomStream(seed);

    /// <summary>Back to the global generator, as a fresh process has it.</summary>
    public static void Forget() => stream = null;

    public static float value => stream?.value ?? Rng.value;

    public static float Range(float min, float max) => stream?.Range(min, max) ?? Rng.Range(min, max);

    public static int Range(int min, int max) => stream?.Range(min, max) ?? Rng.Range(min, max);
}
