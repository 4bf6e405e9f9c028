using System.Globalization;

namespace EndlessDrive.Bench;

/// <summary>
/// Long headless drives with the real spawn schedule, counting the moments at which barriers and
/// traffic cars together leave the car no way through: fixed speeds from 6 to 300, and accelerating
/// runs with the cheapest and the dearest car, over several seeds. ENDLESSDRIVE_ROAD_MINUTES sets the
/// length of each drive (default 10), ENDLESSDRIVE_ROAD_SEEDS the number of seeds (default 3).
/// </summary>
public static class RoadBenchmark
{
    public static readonly float[] Speeds = [6, 10, 15, 22.5f, 30, 50, 100, 150, 200, 300];

    public static void Run()
    {
        var minutes = float.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_ROAD_MINUTES"), CultureInfo.InvariantCulture, out var m) ? m : 10f;
        var seeds = int.TryParse(Environment.GetEnvironmentVariable("ENDLESSDRIVE_ROAD_SEEDS"), out var s) ? s : 3;
        Console.WriteLine($"road: {minutes:F0} min per drive at 60 fps, {seeds} seeds");
        var total = 0;
        var driven = 0f;
        foreach (var speed in Speeds) total += Row($"speed {speed,5}", seeds, seed => RoadWideTrials.Run(seed, minutes, speed), minutes, ref driven);
        foreach (var (name, car) in new[] { ("cheapest car", 0), ("dearest car", Game.Scenes.CarCatalog.CarCount - 1) })
            total += Row(name, seeds, seed => RoadWideTrials.Run(seed, minutes, null, car), minutes, ref driven);
        Console.WriteLine($"  closed moments in all: {total} over {driven:F0} minutes of driving");
    }

    private static int Row(string name, int seeds, Func<int, RoadWideTrials.Result> drive, float minutes, ref float driven)
    {
        int moments = 0, frames = 0, barriers = 0, traffic = 0;
        var top = 0f;
        for (var seed = 1; seed <= seeds; seed++)
        {
            var r = drive(seed);
            moments += r.ClosedMoments;
            frames += r.ClosedFrames;
            barriers += r.Barriers;
            traffic += r.Traffic;
            top = MathF.Max(top, r.TopSpeed);
            driven += minutes;
        }
        Console.WriteLine($"  {name,-14} closed moments {moments,3} ({frames} frames); barriers {barriers}, traffic cars {traffic}; top speed {top:F0}");
        return moments;
    }
}
