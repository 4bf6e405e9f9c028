using System.Globalization;
using System.Reflection;
using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The game's way of drawing the scene (instanced batches, flat normals in the corners, faces
/// turned away left out) against the old way (one draw call a shape, normals worked out per
/// pixel, both faces), on the same recorded frames of the fixed seeded run: the frame-rate
/// benchmark's --same-picture draws each frame both ways and judges them; this test runs it,
/// keeps the pictures and checks them on its own.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SamePictureTests(DisplayServer display, ITestOutputHelper output) : IDisposable
{
    /// <summary>The benchmark's own threshold and limit: a channel off by more than 24 in at most 0.05 % of the pixels.</summary>
    private const int Threshold = 24;
    private const double Limit = 0.0005;

    private static readonly string[] Frames = ["menu-day", "driving-day", "menu-sunset", "driving-sunset", "menu-night", "driving-night"];

    private readonly TempFolder folder = new();

    [SkippableFact]
    public void Menu_and_driving_in_every_theme_look_the_same_drawn_the_new_way_and_the_old_way()
    {
        display.Require();

        var run = GameProcess.RunProgram(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", display,
            new Dictionary<string, string?>(), Benchmark, "--same-picture", folder.Path);
        output.WriteLine(run.Output);
        foreach (var file in Directory.GetFiles(folder.Path, "*.png"))
            File.Copy(file, Artifacts.PathOf("same-picture-" + Path.GetFileName(file)));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.All(Frames, frame =>
        {
            var line = run.Output.Split('\n').SingleOrDefault(l => l.StartsWith(frame + " ", StringComparison.Ordinal));
            Assert.True(line != null, $"no figures for {frame}");
            Assert.EndsWith("same", line.TrimEnd());
            Assert.True(File.Exists(folder.File(frame + ".difference.png")), $"no difference picture for {frame}");

            var made = PngImage.Load(folder.File(frame + ".new.png"));
            var before = PngImage.Load(folder.File(frame + ".old.png"));
            RealScene(frame + ".new", made);
            RealScene(frame + ".old", before);
            var share = ShareBeyond(made, before);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame}: {share:P3} of the pixels differ by more than {Threshold}"));
            Assert.True(share <= Limit, string.Create(CultureInfo.InvariantCulture, $"{frame}: {share:P3} of the pixels differ by more than {Threshold}"));
        });
    }

    /// <summary>The benchmark built beside the tests, in the same configuration.</summary>
    private static string Benchmark
    {
        get
        {
            var configuration = typeof(SamePictureTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "Configuration").Value!;
            var root = new DirectoryInfo(AppContext.BaseDirectory);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "EndlessDrive.slnx"))) root = root.Parent;
            Assert.True(root != null, $"the repository is not above the tests: {AppContext.BaseDirectory}");
            var path = Path.Combine(root.FullName, "bench", "FrameRate", "bin", configuration, "net10.0", "EndlessDrive.FrameRate.dll");
            Assert.True(File.Exists(path), $"the frame-rate benchmark was not built: {path}");
            return path;
        }
    }

    /// <summary>A scene was drawn: many colours, and the plain clear covers well under the whole picture.</summary>
    private void RealScene(string name, PngImage image)
    {
        var (distinct, commonest) = image.ColourSpread();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {distinct} colours, the commonest on {commonest:P0}"));
        Assert.True(distinct > 64, $"{name} has only {distinct} colours");
        Assert.True(commonest < 0.8, string.Create(CultureInfo.InvariantCulture, $"one colour covers {commonest:P0} of {name}"));
    }

    private static double ShareBeyond(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var count = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                var d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                if (d > Threshold) count++;
            }
        return count / (double)(a.Width * a.Height);
    }

    public void Dispose() => folder.Dispose();
}
