using System.Security.Cryptography;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// Where a run's random draws come from, and the only place they come from: <see cref="Road"/> lays the
/// barriers, coin lines and traffic, <see cref="World"/> feeds every other draw of the run (the HUD's
/// wobble, the camera's shakes, the traffic's looks). A run's file keeps both, so a replay draws the
/// same numbers in the same order.
/// </summary>
public readonly record struct RunSeeds(int Road, int World)
{
    /// <summary>Seeds nobody can guess, for a normal run: the one unseeded draw a run makes.</summary>
    public static RunSeeds Fresh() => new(RandomNumberGenerator.GetInt32(int.MaxValue), RandomNumberGenerator.GetInt32(int.MaxValue));

    /// <summary>
    /// The road of that date for everyone, with a world nobody can guess: the same barriers, coins and
    /// traffic on every machine that day, everything else as in a normal run.
    /// </summary>
    public static RunSeeds Daily(DateOnly date) => new(Game.Daily.DailyRoad.RoadSeed(date), RandomNumberGenerator.GetInt32(int.MaxValue));

    /// <summary>One seed for both streams, for tests and benchmarks that name a single number.</summary>
    public static RunSeeds FromOne(int seed) => new(seed, unchecked(seed * 31 + 17));
}
