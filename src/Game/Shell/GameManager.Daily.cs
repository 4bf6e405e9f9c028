using EndlessDrive.Game.Daily;
using EndlessDrive.Game.Replay;

namespace EndlessDrive.Game.Shell;

// DAILY ROAD: a run on the road of today's date, otherwise as a run from PLAY.
public sealed partial class GameManager
{
    /// <summary>The date whose road this run drives; null for a normal run.</summary>
    public DateOnly? dailyRoadDate;

    /// <summary>The menu's DAILY ROAD button: today's road (UTC), then the same start as PLAY.</summary>
    public void PlayDaily()
    {
        if (isPlaying) return;
        dailyRoadDate = DailyRoad.Today;
        Play();
    }

    /// <summary>The seeds of the run about to start: today's road for a daily run, fresh ones otherwise.</summary>
    public RunSeeds NextRunSeeds() => dailyRoadDate is { } day ? RunSeeds.Daily(day) : RunSeeds.Fresh();

    /// <summary>
    /// As the car takes over: a daily run's draws start from its road's seed, so its barriers, coins
    /// and traffic are laid as for everyone else that day. A normal run keeps the draws it has.
    /// </summary>
    private void BeginRoad()
    {
        if (dailyRoadDate is not { } day) return;
        Rng.InitState(RunSeeds.Daily(day).Road);
        FindObjectOfType<Driving.ObstacleGenerator>()?.RestartSchedule();
    }
}
