using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Shell;

// What the controller gives the player's car for a run; the car asks for nothing else of it.
public sealed partial class GameManager : IRunHost
{
    float IRunHost.BoostMultiplier => RunBoostMultiplier;

    IReadOnlyList<int> IRunHost.CarPrices => carPrices;

    IReadOnlyList<GameObject> IRunHost.CarModels => allCars;

    bool IRunHost.TakeProtection()
    {
        if (!hasProtection) return false;
        hasProtection = false;
        return true;
    }

    void IRunHost.Vibrate() => Vibrate();

    DateOnly? IRunHost.DailyRoadDate => dailyRoadDate;

    void IRunHost.ContinueForAd() => WatchAdToContinue();
}
