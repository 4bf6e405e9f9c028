namespace EndlessDrive.Game.Driving;

/// <summary>What the run's recorder hears of the run, from the run flow and the run's panels.</summary>
public interface IRunEvents
{
    /// <summary>The car has just been shown to drive: the run sets off with the next frame.</summary>
    void CarShown(MyCar car);

    /// <summary>A rewarded ad to continue was watched; true when the recorder grants it at the next frame's start.</summary>
    bool DeferContinue();

    /// <summary>The game-over panel's WATCH.</summary>
    void Watch();

    /// <summary>The menu's BEST RUN.</summary>
    void WatchBest();
}

/// <summary>
/// Where the run flow and the run's panels tell of the run: to the recorder the host attached, or to
/// nobody. The recorder sits above the driving code, so the driving code only knows this.
/// </summary>
public static class RunEvents
{
    public static IRunEvents? Listener { get; set; }

    public static void CarShown(MyCar car) => Listener?.CarShown(car);

    public static bool DeferContinue() => Listener?.DeferContinue() ?? false;

    public static void Watch() => Listener?.Watch();

    public static void WatchBest() => Listener?.WatchBest();
}
