namespace EndlessDrive.Game.Driving;

/// <summary>
/// What the game around a run gives the player's car: the strength boost it pulls with, the prices
/// its pull is judged by, the car models of the traffic, the protection bought for this run, and the
/// feedback and the rewarded ad of the game-over panel. The menu's controller is the host in the game;
/// the car knows only this.
/// </summary>
public interface IRunHost
{
    /// <summary>How much harder every car pulls for the boost earned so far (1 without a boost).</summary>
    float BoostMultiplier { get; }

    /// <summary>The price of each car by number; dearer cars pull harder.</summary>
    IReadOnlyList<int> CarPrices { get; }

    /// <summary>The models the traffic cars are dressed in; empty leaves them bare.</summary>
    IReadOnlyList<GameObject> CarModels { get; }

    /// <summary>True once when the run was bought protection: the first crash is forgiven and uses it up.</summary>
    bool TakeProtection();

    /// <summary>The date whose road this run drives (its best is that day's, not the global one); null for a normal run.</summary>
    DateOnly? DailyRoadDate => null;

    /// <summary>A short vibration, unless the player switched it off.</summary>
    void Vibrate();

    /// <summary>The game-over panel's continue: a rewarded ad decides whether the run goes on.</summary>
    void ContinueForAd();
}
