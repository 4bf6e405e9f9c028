using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The same fixed moment of driving by day and by night (the road-day and road-night diagnostic
/// scenes): night must be night, and the barrier in the car's lane must stand out from the road as
/// clearly as by day.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NightLookTests(DisplayServer display, ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder data = new();

    [SkippableFact]
    public void At_night_the_picture_is_darker_but_the_barrier_keeps_its_contrast()
    {
        display.Require();
        var day = Shoot("road-day");
        var night = Shoot("road-night");

        // The barrier's red board, found in the day picture near the middle of the road ahead.
        var board = new List<(int X, int Y)>();
        for (var y = day.Height * 2 / 5; y < day.Height * 3 / 5; y++)
            for (var x = day.Width * 2 / 5; x < day.Width * 3 / 5; x++)
            {
                var (r, g, b) = day[x, y];
                if (r > 150 && g < 90 && b < 90) board.Add((x, y));
            }
        Assert.True(board.Count > 150, $"the barrier's board is not in the day picture ({board.Count} red pixels)");

        var dayContrast = Contrast(day, board);
        var nightContrast = Contrast(night, board);
        var (dayMean, nightMean) = (Mean(day), Mean(night));
        output.WriteLine($"mean brightness day {dayMean:0.0}, night {nightMean:0.0}; barrier contrast day {dayContrast:0.000}, night {nightContrast:0.000}");

        Assert.True(nightMean < dayMean * 0.6, $"night ({nightMean:0.0}) is not much darker than day ({dayMean:0.0})");
        Assert.True(nightContrast >= dayContrast * 0.7, $"at night the barrier's contrast drops to {nightContrast:0.00} from {dayContrast:0.00} by day");
    }

    private PngImage Shoot(string scene)
    {
        var shot = Artifacts.PathOf($"{scene}.png");
        var run = GameProcess.Run(display, ["--data-dir", data.Path, "--scene", scene, "--screenshot", shot, "--frames", "5"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        output.WriteLine($"screenshot: {shot}");
        return PngImage.Load(shot);
    }

    private static double Luminance((byte R, byte G, byte B) p) => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;

    private static double Mean(PngImage image)
    {
        double sum = 0;
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++) sum += Luminance(image[x, y]);
        return sum / (image.Width * image.Height);
    }

    /// <summary>
    /// How far the board's colour lies from the road's just below it, as a share of the distance from
    /// black to white: a red board on grey asphalt stands out by its hue more than by its brightness.
    /// </summary>
    private static double Contrast(PngImage image, List<(int X, int Y)> board)
    {
        var inBoard = board.ToHashSet();
        var objectColour = MeanColour(board.Select(p => image[p.X, p.Y]));
        var (minX, maxX) = (board.Min(p => p.X), board.Max(p => p.X));
        var bottom = board.Max(p => p.Y);
        var road = new List<(byte, byte, byte)>();
        // The road a little below the board's feet, where nothing of the barrier stands.
        for (var y = bottom + 20; y < Math.Min(image.Height, bottom + 40); y++)
            for (var x = minX; x <= maxX; x++)
                if (!inBoard.Contains((x, y))) road.Add(image[x, y]);
        return Vector3.Distance(objectColour, MeanColour(road)) / (255f * MathF.Sqrt(3f));
    }

    private static Vector3 MeanColour(IEnumerable<(byte R, byte G, byte B)> pixels)
    {
        var list = pixels.ToList();
        return new Vector3((float)list.Average(p => p.R), (float)list.Average(p => p.G), (float)list.Average(p => p.B));
    }

    public void Dispose() => data.Dispose();
}
