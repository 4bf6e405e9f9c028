using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>The executable in a real window (a private Xvfb when no display is set), judged by its screenshots and files.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests(DisplayServer display, ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder data = new();

    [SkippableFact]
    public void Orientation_check_shows_the_box_at_plus_X_on_the_right_and_the_box_at_minus_X_on_the_left()
    {
        display.Require();
        var shot = Artifacts.PathOf("orientation.png");

        var run = Play("--scene", "orientation", "--screenshot", shot, "--frames", "5");

        var image = Picture(run, shot);
        Assert.True(image.ColourSpread().Distinct > 16, "the picture is one flat colour");
        // Below the caption only the two boxes are strongly red or blue.
        var red = Columns(image, (r, g, b) => r > 120 && g < 60 && b < 60);
        var blue = Columns(image, (r, g, b) => b > 120 && r < 60 && g < 90);
        Assert.True(red.Count > 500, $"too few red pixels: {red.Count}");
        Assert.True(blue.Count > 500, $"too few blue pixels: {blue.Count}");
        Assert.All(red, x => Assert.True(x >= image.Width / 2, $"a red pixel at x={x} lies on the left half"));
        Assert.All(blue, x => Assert.True(x < image.Width / 2, $"a blue pixel at x={x} lies on the right half"));
    }

    [SkippableFact]
    public void Main_scene_after_two_seconds_is_drawn()
    {
        display.Require();
        var shot = Artifacts.PathOf("main-scene.png");

        var run = Play("--screenshot", shot, "--seconds", "2");

        var (distinct, commonest) = Picture(run, shot).ColourSpread();
        Assert.True(distinct > 64, $"the picture has only {distinct} colours");
        Assert.True(commonest < 0.9, $"one colour covers {commonest:P0} of the picture");
    }

    [SkippableFact]
    public void Damaged_preferences_are_reported_once_and_kept_aside_and_the_game_runs()
    {
        display.Require();
        const string damaged = "{\"ints\": {\"coins\": 12";
        File.WriteAllText(data.File("prefs.json"), damaged);
        var shot = Artifacts.PathOf("damaged-prefs.png");

        var run = Play("--screenshot", shot, "--frames", "10");

        Picture(run, shot);
        var errors = File.ReadAllLines(data.File("endlessdrive.log")).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("prefs.json", error);
        Assert.Contains("damaged", error);
        var backup = Assert.Single(Directory.GetFiles(data.Path, "prefs.json.damaged-*"));
        Assert.Equal(damaged, File.ReadAllText(backup));
    }

    [SkippableFact]
    public void Unwritable_data_folder_is_reported_once_and_the_game_runs_on_memory()
    {
        display.Require();
        // A plain file where the folder should be cannot be written into, even by an administrator.
        var blocked = data.File("not-a-folder");
        File.WriteAllText(blocked, "");
        var shot = Artifacts.PathOf("unwritable-data.png");

        var run = PlayIn(blocked, "--screenshot", shot, "--frames", "10");

        Picture(run, shot);
        var errors = run.Errors.Split('\n').Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal)).ToList();
        Assert.Contains(blocked, Assert.Single(errors));
        Assert.Contains("kept in memory", run.Output);
    }

    [SkippableTheory]
    [InlineData("{\"ints\": {\"antialiasing\": 0}}", "off")]
    [InlineData("{\"ints\": {\"antialiasing\": 1}}", "on")]
    [InlineData(null, "on")]
    public void Anti_aliasing_follows_the_players_setting_on_by_default(string? prefs, string expected)
    {
        display.Require();
        if (prefs != null) File.WriteAllText(data.File("prefs.json"), prefs);
        var shot = Artifacts.PathOf($"antialiasing-{expected}-{(prefs == null ? "default" : "set")}.png");

        var run = Play("--screenshot", shot, "--frames", "5");

        BotRunPictures.AssertNotFlat(Picture(run, shot), shot);
        Assert.Contains($"anti-aliasing {expected}", File.ReadAllText(data.File("endlessdrive.log")));
    }

    private RunResult Play(params string[] args) => PlayIn(data.Path, args);

    private RunResult PlayIn(string dataDir, params string[] args)
    {
        var run = GameProcess.Run(display, ["--data-dir", dataDir, .. args]);
        output.WriteLine(run.Output);
        return run;
    }

    private PngImage Picture(RunResult run, string shot) => run.Screenshot(shot, output);

    /// <summary>The x of every pixel below the top fifth that matches.</summary>
    private static List<int> Columns(PngImage image, Func<byte, byte, byte, bool> match)
    {
        var xs = new List<int>();
        for (var y = image.Height / 5; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = image[x, y];
                if (match(r, g, b)) xs.Add(x);
            }
        return xs;
    }

    public void Dispose() => data.Dispose();
}
