using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The scene itself in the real window: shadows that read under every vehicle, grass that shows the
/// speed, and a start sequence whose flying garage has left the picture by the time it should.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneLookTests(DisplayServer display, ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder data = new();

    // The road-day scene's fixed moment (see its builder): the player's car at the start, the camera
    // behind it at the driving offset, turned 10° down, and a traffic car 3.3 m to the right, 28 m on.
    private static readonly Vector3 Car = new(-1.25f, 0f, 0f);
    private static readonly Vector3 Eye = Car + new Vector3(0f, 3.6f, -7.5f);
    private const float Pitch = 10f, FieldOfView = 87f;
    private const float HalfLength = 2.1f;
    private static readonly Vector3 Traffic = new(Car.X + 3.3f, 0f, 28f);

    [SkippableFact]
    public void Every_vehicle_lays_a_shadow_at_least_a_quarter_darker_than_the_road_beside_it()
    {
        display.Require();
        var image = Shoot("road-day", "--scene", "road-day", "--frames", "5");

        // On the road just behind each car's tail (the camera sees it there), and farther back, where no shadow falls.
        foreach (var (what, car) in new[] { ("the player's car", Car), ("the traffic car", Traffic) })
        {
            var shade = Luminance(image, car + new Vector3(0f, 0f, -HalfLength - 0.2f));
            var road = Luminance(image, car + new Vector3(0f, 0f, -HalfLength - 2.1f));
            var contrast = (road - shade) / road;
            output.WriteLine($"{what}: road {road:0.0}, shadow {shade:0.0}, contrast {contrast:P0}");
            Assert.True(contrast >= 0.25, $"the shadow behind {what} is only {contrast:P0} darker than the road ({shade:0.0} against {road:0.0})");
        }
    }

    [SkippableFact]
    public void The_grass_beside_the_road_lies_in_bands_that_move_past()
    {
        display.Require();
        var image = Shoot("road-day-grass", "--scene", "road-day", "--frames", "5");

        // Up the right-hand grass from the near edge of the picture toward the horizon: each band of
        // the other green is a step up or down in brightness; one flat colour shows none.
        var sx = image.Width / 1280f;
        var sy = image.Height / 720f;
        var rows = new List<double>();
        for (var y = (int)(470 * sy); y > (int)(310 * sy); y--)
        {
            double sum = 0;
            var n = 0;
            for (var x = (int)(1130 * sx); x < (int)(1270 * sx); x++, n++) sum += Luminance(image[x, y]);
            rows.Add(sum / n);
        }
        var steps = 0;
        for (var i = 1; i < rows.Count; i++)
            if (Math.Abs(rows[i] - rows[i - 1]) > 5) steps++;
        output.WriteLine($"{steps} steps in the grass over {rows.Count} rows");
        Assert.True(steps >= 4, $"the grass beside the road shows {steps} bands' edges: it is one flat colour");
    }

    [SkippableFact]
    public void Two_seconds_into_the_start_no_part_of_the_flying_garage_is_in_the_picture()
    {
        display.Require();
        // PLAY comes by itself 0.2 s after the start (as after a restart); the picture 2.2 s into the sequence.
        File.WriteAllText(data.File("prefs.json"),
            """{"version":1,"ints":{"character0":1,"selectedCharacter":0,"selectedCar":0,"car0":1,"firstTime":1,"coins":10,"theme":0,"autoPlay":1},"floats":{},"strings":{}}""");
        var image = Shoot("start-garage-gone", "--seconds", "2.4", "--AdMode=None");

        // The garage's walls are a dark blue-grey, near black from below; the daytime sky, clouds,
        // trees and the houses' brown roofs above the horizon are not. The coin counter's pill in
        // the top left corner is left out.
        var sx = image.Width / 1280f;
        var sy = image.Height / 720f;
        var dark = 0;
        for (var y = 0; y < (int)(300 * sy); y++)
            for (var x = 0; x < image.Width; x++)
            {
                if (x < 250 * sx && y < 100 * sy) continue;
                var (r, g, b) = image[x, y];
                if (Math.Max(r, Math.Max(g, b)) < 60 && b >= r + 5 && g >= r && g - r < 20) dark++;
            }
        var share = dark / (image.Width * 300 * sy);
        Assert.True(share < 0.002, $"{share:P1} of the sky is the garage's dark wall");
    }

    private PngImage Shoot(string name, params string[] args)
    {
        var shot = Artifacts.PathOf($"{name}.png");
        var run = GameProcess.Run(display, ["--data-dir", data.Path, "--screenshot", shot, .. args]);
        return run.Screenshot(shot, output);
    }

    /// <summary>The mean brightness of a 7×5 pixel patch round where a ground point shows in the road-day picture.</summary>
    private static double Luminance(PngImage image, Vector3 world)
    {
        var (x, y) = OnScreen(world, image.Width, image.Height);
        double sum = 0;
        var n = 0;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -3; dx <= 3; dx++, n++) sum += Luminance(image[Math.Clamp(x + dx, 0, image.Width - 1), Math.Clamp(y + dy, 0, image.Height - 1)]);
        return sum / n;
    }

    /// <summary>Where a world point shows in the road-day camera's picture (x right, z forward, y up).</summary>
    private static (int X, int Y) OnScreen(Vector3 world, int width, int height)
    {
        var pitch = Pitch * MathF.PI / 180f;
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        var d = world - Eye;
        var depth = Vector3.Dot(d, forward);
        var focal = height / 2f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        return ((int)(width / 2f + d.X / depth * focal), (int)(height / 2f - Vector3.Dot(d, up) / depth * focal));
    }

    private static double Luminance((byte R, byte G, byte B) p) => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;

    public void Dispose() => data.Dispose();
}
