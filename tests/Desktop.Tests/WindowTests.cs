/*
 * Starts the game as a separate process, lets it run for a set number of frames or seconds, then
 * judges the screenshot, log, console output and data folder it leaves. A test that needs stored
 * preferences writes them before the start, then runs the game through Play or PlayIn and loads
 * the screenshot with Picture. Columns and ChangedShare turn pictures into numbers that can be
 * held against limits. Each test calls display.Require before it starts the game.
 */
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
        // The counts come first because Assert.All passes on an empty list: without them, a
        // picture lacking both boxes would satisfy the side checks below.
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
        // The two limits catch different failures: a picture of a few flat colours, and one with
        // many colours in a small patch while the rest is blank.
        Assert.True(distinct > 64, $"the picture has only {distinct} colours");
        Assert.True(commonest < 0.9, $"one colour covers {commonest:P0} of the picture");
    }

    [SkippableFact]
    public void Damaged_preferences_are_reported_once_and_kept_aside_and_the_game_runs()
    {
        display.Require();
        // The JSON breaks off before its braces close, so no parser can accept it.
        const string damaged = "{\"ints\": {\"coins\": 12";
        File.WriteAllText(data.File("prefs.json"), damaged);
        var shot = Artifacts.PathOf("damaged-prefs.png");

        var run = Play("--screenshot", shot, "--frames", "10");

        Picture(run, shot);
        var errors = File.ReadAllLines(data.File("endlessdrive.log")).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("prefs.json", error);
        Assert.Contains("damaged", error);
        // The end of the backup's name varies, so it is found by pattern. Single fails both when
        // no copy was kept and when there are several.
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
        // The errors are read from the error stream, as no log file can exist inside a path that
        // is itself a plain file.
        var errors = run.Errors.Split('\n').Where(l => l.StartsWith("ERROR ", StringComparison.Ordinal)).ToList();
        Assert.Contains(blocked, Assert.Single(errors));
        Assert.Contains("kept in memory", run.Output);
    }

    [SkippableTheory]
    [InlineData(null, "multisampling", true)]
    [InlineData(0, "off", false)]
    [InlineData(1, "multisampling", true)]
    public void The_window_is_multisampled_only_when_the_players_anti_aliasing_says_so_and_by_default(int? stored, string mode, bool multisampled)
    {
        display.Require();
        // With null no file is written, which is how the default gets tested. A stored 0 gives
        // {"ints": {"antialiasing": 0}}.
        if (stored is { } v) File.WriteAllText(data.File("prefs.json"), $"{{\"ints\": {{\"antialiasing\": {v}}}}}");
        // Two cases share the mode multisampling, so the suffix keeps one picture from replacing
        // the other.
        var shot = Artifacts.PathOf($"antialiasing-{mode}-{(stored == null ? "default" : "set")}.png");

        var run = Play("--screenshot", shot, "--frames", "5");

        BotRunPictures.AssertNotFlat(Picture(run, shot), shot);
        var log = File.ReadAllText(data.File("endlessdrive.log"));
        Assert.Contains($"multisampling {(multisampled ? "on" : "off")}", log);
        Assert.Contains($"Anti-aliasing: {mode}", log);
        // A run for pictures keeps the default and measures nothing.
        Assert.DoesNotContain("First start", log);
    }

    [SkippableFact]
    public void Each_anti_aliasing_mode_changes_only_the_edges_of_the_same_scene_and_says_which_it_is()
    {
        display.Require();
        var pictures = new Dictionary<string, PngImage>();
        foreach (var (stored, mode, said) in new[] { (0, "off", "off"), (2, "smooth", "smooth edges"), (1, "multisample", "multisampling") })
        {
            // A folder for each mode means the log read below holds the lines of this run alone.
            using var folder = new TempFolder();
            File.WriteAllText(folder.File("prefs.json"), $"{{\"ints\": {{\"antialiasing\": {stored}}}}}");
            var shot = Artifacts.PathOf($"antialiasing-mode-{mode}.png");

            var run = PlayIn(folder.Path, "--scene", "road-day", "--screenshot", shot, "--frames", "5");

            pictures[mode] = Picture(run, shot);
            BotRunPictures.AssertNotFlat(pictures[mode], shot);
            Assert.Contains($"Anti-aliasing: {said}", File.ReadAllText(folder.File("endlessdrive.log")));
        }
        foreach (var mode in new[] { "smooth", "multisample" })
        {
            var changed = ChangedShare(pictures["off"], pictures[mode]);
            output.WriteLine($"{mode}: {changed:P2} of the pixels differ from the picture without anti-aliasing");
            // The edges of the road, the kerbs and the roadside, and no more: a picture upside down or left blank differs nearly everywhere.
            Assert.True(changed is > 0.002 and < 0.05, $"{mode}: {changed:P2} of the pixels differ from the picture without anti-aliasing");
        }
    }

    /// <summary>The share of pixels where a channel differs by more than 4 between two pictures of one size.</summary>
    private static double ChangedShare(PngImage a, PngImage b)
    {
        // The loop reads both pictures at the coordinates of the first, so their sizes must agree
        // before it starts.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
            {
                var (p, q) = (a[x, y], b[x, y]);
                // The channel that differs most decides. Bytes are subtracted as int, so 10
                // against 15 gives 5 and counts as changed, while 10 against 14 does not.
                if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 4) changed++;
            }
        return changed / (double)(a.Width * a.Height);
    }

    private RunResult Play(params string[] args) => PlayIn(data.Path, args);

    private RunResult PlayIn(string dataDir, params string[] args)
    {
        // The folder switch goes ahead of the test's own switches. The game's output is written to
        // the test log before any check, so a failing test still shows it.
        var run = GameProcess.Run(display, ["--data-dir", dataDir, .. args]);
        output.WriteLine(run.Output);
        return run;
    }

    private PngImage Picture(RunResult run, string shot) => run.Screenshot(shot, output);

    /// <summary>The x of every pixel below the top fifth that matches.</summary>
    private static List<int> Columns(PngImage image, Func<byte, byte, byte, bool> match)
    {
        // Holds one entry per matching pixel, not per column, so an x can repeat and Count is the
        // number of pixels. At a height of 720 the scan starts at row 144, which keeps the caption
        // out.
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
