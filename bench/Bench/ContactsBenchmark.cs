using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Bench;

/// <summary>
/// Contacts at speed, in the main scene with its own templates: barriers and traffic cars put in the
/// car's path at a fixed speed, and coin lines along its path and beside it, at several frame rates.
/// Prints, per speed and frame rate, how many barriers and traffic cars were driven through and how
/// many coins the car passed through without being paid (and how many beside its path paid).
/// ENDLESSDRIVE_CONTACT_TRIALS sets the number of trials per kind (default 200).
/// </summary>
public static class ContactsBenchmark
{
    public static readonly int[] Speeds = [50, 100, 150, 200, 250, 300];
    public static readonly int[] FrameRates = [30, 60, 120, 144, 240];

    public static void Run()
    {
        var trials = int.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_CONTACT_TRIALS"), out var t) ? t : 200;
        Console.WriteLine($"contacts: {trials} barriers, {trials} traffic cars and {trials} coin lines of {CoinLines.CoinsPerLine} per cell (and as many lines beside the path)");
        Console.WriteLine("  speed  fps   barriers missed  traffic missed  coins unpaid  overpaid  beside paid");
        foreach (var speed in Speeds)
            foreach (var fps in FrameRates)
            {
                var r = ContactTrials.Run(speed, fps, trials, seed: speed * 1000 + fps);
                Console.WriteLine($"  {speed,5} {fps,4}   {r.BarriersMissed,8}/{trials,-6} {r.TrafficMissed,8}/{trials,-6} {r.CoinsUnpaid,6}/{r.CoinsInPath,-6} {r.CoinsOverpaid,6}   {r.CoinsBesidePaid,6}");
            }
    }
}
