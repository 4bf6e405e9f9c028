using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// The game around a replayed run, as the file tells it: the car's price and the boost it pulled with,
/// the protection it was bought; no vibration, and no ad of its own: a continue comes from the file.
/// </summary>
internal sealed class ReplayHost(RunStart start, IReadOnlyList<GameObject> models) : IRunHost
{
    private readonly int[] prices = [start.CarPrice];
    private bool protection = start.Protection;

    public float BoostMultiplier => start.BoostMultiplier;
    public IReadOnlyList<int> CarPrices => prices;
    public IReadOnlyList<GameObject> CarModels => models;

    public bool TakeProtection()
    {
        if (!protection) return false;
        protection = false;
        return true;
    }

    public void Vibrate() { }

    public void ContinueForAd() { }
}
