using System.Globalization;

namespace EndlessDrive.FrameRate;

/// <summary>The figures: both frame rates and their ratio, and, below the goal, where the game's frame time goes.</summary>
internal static class Report
{
    public static void Print(GameResult game, BareResult bare)
    {
        var ratio = game.Fps / bare.Fps;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"shapes per frame: game {game.AverageShapes:0} on average, bare raylib {bare.Shapes} (one frame of the game, replayed)"));
        if (game.Crashes > 0) Console.WriteLine($"note: the car crashed {game.Crashes} time(s) while measured; those frames show the game-over screens");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game: {game.Fps:0.0} fps, bare raylib: {bare.Fps:0.0} fps, ratio {ratio:0.00}"));
        var verdict = ratio >= FrameRateBenchmark.Goal ? "meets" : "is below";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the ratio {verdict} the goal of {FrameRateBenchmark.Goal:0.00}"));
        Console.WriteLine("where the game's frame time goes (ms per frame):");
        var frameMs = 1000.0 / game.Fps;
        for (var i = 0; i < PhaseClock.Names.Length; i++)
        {
            var ms = game.Phases.Milliseconds(i) / game.Frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {PhaseClock.Names[i],-28} {ms,7:0.000}  ({ms / frameMs,4:P0})"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"whole frame",-28} {frameMs,7:0.000}   bare raylib frame {1000.0 / bare.Fps:0.000}"));
    }
}
