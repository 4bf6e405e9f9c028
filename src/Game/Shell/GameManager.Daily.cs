using EndlessDrive.Game.Daily;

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
    /// As the car takes over: a daily run's road is laid from its day's seed, as for everyone else
    /// that day. A recorded run sets off with that seed on its first frame (the recorder asks the run's
    /// host for the date); where nothing records (a headless world) the road takes it here.
    /// </summary>
    private void BeginRoad()
    {
        if (dailyRoadDate is not { } day || Driving.RunEvents.Listener != null) return;
        Driving.RoadRandom.Use(DailyRoad.RoadSeed(day));
        FindObjectOfType<Driving.ObstacleGenerator>()?.RestartSchedule();
    }
}
