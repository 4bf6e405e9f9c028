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

    /// <summary>
    /// As the car takes over: a daily run sets off with its day's road seed, so its barriers, coins and
    /// traffic are laid as for everyone else that day. A recorded run takes the seeds with its first
    /// frame; where nothing records (a headless world) they are applied here, to the same effect.
    /// </summary>
    private void BeginRoad()
    {
        if (dailyRoadDate is not { } day) return;
        var seeds = RunSeeds.Daily(day);
        Replay.LiveRun.NextSeeds = seeds;
        if (Replay.LiveRun.Recorder == null) Replay.RunLaunch.Apply(seeds, FindObjectOfType<Driving.ObstacleGenerator>());
    }
}
