using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// The moment a run sets off, the same in the game and in a replay: both draw from the run's seeds
/// from here on, and the road's schedule starts afresh, so nothing that happened in the menu before
/// (its draws, how long it was shown) reaches the road.
/// </summary>
internal static class RunLaunch
{
    public static void Apply(RunSeeds seeds, ObstacleGenerator? road)
    {
        Rng.InitState(seeds.World);
        RoadRandom.Use(seeds.Road);
        road?.RestartSchedule();
    }
}
