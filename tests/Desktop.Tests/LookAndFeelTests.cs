using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The named moments of a run, pictured in the real window and kept with the test artifacts: the
/// menu, the coins for an ad arriving, the start sequence halfway, driving at speed by day and by
/// night, the crash, the game over with a new best, and the pause. Places are in the 1280×720 layout, scaled to the picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LookAndFeelTests(DisplayServer display, LookAndFeelSessions sessions, ITestOutputHelper output) : IClassFixture<LookAndFeelSessions>
{
    private delegate bool Match(byte r, byte g, byte b);

    private static readonly Match NearBlack = (r, g, b) => Math.Max(r, Math.Max(g, b)) < 35;
    private static readonly Match Gold = (r, g, b) => r > 220 && g is > 140 and < 215 && b < 100;
    private static readonly Match BadgeGreen = (r, g, b) => g > 170 && r < 110 && b is > 70 and < 160;
    private static readonly Match Green = BadgeGreen;
    private static readonly Match Light = (r, g, b) => r > 190 && g > 190 && b > 190;

    // Where things stand on screen (1280×720 units).
    private static readonly Region Counter = new("coin counter", 24, 22, 210, 60);
    private static readonly Region Badge = new("protection badge", 24, 92, 200, 46);
    private static readonly Region BehindTheCar = new("behind the car", 540, 560, 200, 130);
    private static readonly Region RewardBurst = new("coins of the reward", 170, 0, 420, 280);
    private static readonly Region Countdown = new("countdown", 340, 160, 600, 260);
    private static readonly Region NewBestRibbon = new("NEW BEST ribbon", 770, 312, 140, 52);
    private static readonly Region Speedometer = new("speedometer", 1016, 456, 236, 236);
    private static readonly Region PlayButton = new("PLAY button", 480, 576, 320, 100);
    private static readonly Region PausedTitle = new("PAUSED title", 440, 223, 400, 60);
    private static readonly Region ResumeButton = new("RESUME button", 450, 335, 380, 76);
    /// <summary>Road, kerb and grass at the bottom left, clear of the car, the countdown and the speedometer.</summary>
    private static readonly Region NearGround = new("ground near the camera", 40, 560, 400, 140);

    private readonly record struct Region(string What, int X, int Y, int W, int H);

    [SkippableFact]
    public void By_day_menu_reward_start_driving_pause_crash_and_a_new_best_look_finished()
    {
        display.Require();
        var s = sessions.Day(display);
        var lines = Finished(s);

        var menu = Picture(s, "menu");
        AtLeast(menu, "menu", PlayButton, Green, 15000);

        // The coins for an ad arrive with a burst of coins beside the counter.
        var reward = Picture(s, "reward");
        AtLeast(reward, "reward", RewardBurst, Gold, 3000);

        var start = Picture(s, "start-1");
        AtLeast(start, "start-1", Countdown, Gold, 1500);

        var driving = Picture(s, "driving-run1");
        BotRunPictures.AssertDrivingHud(driving, s.Capture("driving-run1"));
        AssertExhaustIsNotBlack(driving, "driving-run1");
        AssertBadgeClearOfCounter(driving, "driving-run1", BoughtBeforeTheFirstRun(lines));

        var pause = Picture(s, "pause");
        AtLeast(pause, "pause", PausedTitle, Gold, 1500);
        AtLeast(pause, "pause", ResumeButton, Green, 15000);

        // The impact: the card has not covered the scene yet, nor when the car has come to rest.
        var crash = Picture(s, "crash-1");
        BotRunPictures.AssertNoGameOverPanel(crash, s.Capture("crash-1"));
        BotRunPictures.AssertNoGameOverPanel(Picture(s, "crash-1-rest"), s.Capture("crash-1-rest"));

        var over = Picture(s, "gameover-1");
        BotRunPictures.AssertGameOverPanel(over, s.Capture("gameover-1"));
        AtLeast(over, "gameover-1", NewBestRibbon, Gold, 1200);
        // The driving HUD is gone under the panel: no frozen speedometer.
        AtMost(over, "gameover-1", Speedometer, Gold, 300);
    }

    [SkippableFact]
    public void By_night_the_hud_coins_and_smoke_stay_readable()
    {
        display.Require();
        var s = sessions.Night(display);
        var lines = Finished(s);

        var driving = Picture(s, "driving-run1");
        BotRunPictures.AssertDrivingHud(driving, s.Capture("driving-run1"));
        AssertBadgeClearOfCounter(driving, "driving-run1", BoughtBeforeTheFirstRun(lines));
        var crash = Picture(s, "crash-1");
        BotRunPictures.AssertNoGameOverPanel(crash, s.Capture("crash-1"));
        BotRunPictures.AssertGameOverPanel(Picture(s, "gameover-1"), s.Capture("gameover-1"));

        // During 3-2-1 the ground is as dark as when driving: no lamp of the garage flying off
        // spreads its light over the whole road.
        var countdown = MeanLuminance(Picture(s, "start-1"), NearGround);
        var driven = MeanLuminance(driving, NearGround);
        output.WriteLine($"night ground brightness: countdown {countdown:0.0}, driving {driven:0.0}");
        Assert.True(countdown <= driven * 1.5 + 10, $"start-1: the {NearGround.What} is {countdown:0.0} bright during the countdown, {driven:0.0} when driving");
    }

    private static double MeanLuminance(PngImage image, Region r)
    {
        var sx = image.Width / 1280f;
        var sy = image.Height / 720f;
        double sum = 0;
        var n = 0;
        for (var y = (int)(r.Y * sy); y < (int)((r.Y + r.H) * sy); y++)
            for (var x = (int)(r.X * sx); x < (int)((r.X + r.W) * sx); x++, n++)
            {
                var (red, green, blue) = image[x, y];
                sum += 0.2126 * red + 0.7152 * green + 0.0722 * blue;
            }
        return sum / n;
    }

    [SkippableFact]
    public void In_a_640x360_window_the_menu_keeps_its_small_texts_readable()
    {
        display.Require();
        using var data = new TempFolder();
        var shot = Artifacts.PathOf("menu-640x360.png");
        var run = GameProcess.Run(display, "--data-dir", data.Path, "--width", "640", "--height", "360", "--screenshot", shot, "--seconds", "3");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        output.WriteLine($"screenshot: {shot}");
        var image = PngImage.Load(shot);
        Assert.Equal(640, image.Width);
        // The "(watch an ad)" caption drawn 12 px tall leaves about 1000 light pixels in the
        // button; drawn at its scaled 9 px it leaves about 650.
        AtLeast(image, "menu-640x360", new Region("ad button", 922, 592, 330, 72), Light, 850);
    }

    /// <summary>Whether protection was bought for the first run (after HOME the next PLAY may be offered it again).</summary>
    private static bool BoughtBeforeTheFirstRun(List<string> lines)
    {
        var bought = lines.IndexOf("bot: pressed BUY");
        var driving = lines.FindIndex(l => l.StartsWith("bot: run 1 is driving", StringComparison.Ordinal));
        return bought >= 0 && bought < driving;
    }

    private void AssertExhaustIsNotBlack(PngImage image, string name)
    {
        var dark = Count(image, BehindTheCar, NearBlack);
        var area = BehindTheCar.W * BehindTheCar.H;
        Assert.True(dark < area * 0.08, $"{name}: {dark} near-black pixels of {area} behind the car: the smoke reads as boulders");
    }

    /// <summary>No badge green in the counter's box, whether or not protection was bought; when it was, the badge shows in its own box.</summary>
    private static void AssertBadgeClearOfCounter(PngImage image, string name, bool bought)
    {
        AtMost(image, name, Counter, BadgeGreen, 30);
        if (bought) AtLeast(image, name, Badge, BadgeGreen, 250);
    }

    private static void AtLeast(PngImage image, string name, Region r, Match match, int least)
    {
        var n = Count(image, r, match);
        Assert.True(n >= least, $"{name}: {r.What} has {n} matching pixels, expected at least {least}");
    }

    private static void AtMost(PngImage image, string name, Region r, Match match, int most)
    {
        var n = Count(image, r, match);
        Assert.True(n <= most, $"{name}: {r.What} has {n} matching pixels, expected at most {most}");
    }

    /// <summary>Matching pixels in a region, counted as in a 1280×720 picture.</summary>
    private static int Count(PngImage image, Region r, Match match)
    {
        var sx = image.Width / 1280f;
        var sy = image.Height / 720f;
        int x0 = (int)(r.X * sx), y0 = (int)(r.Y * sy), x1 = Math.Min(image.Width, (int)((r.X + r.W) * sx)), y1 = Math.Min(image.Height, (int)((r.Y + r.H) * sy));
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (pr, pg, pb) = image[x, y];
                if (match(pr, pg, pb)) n++;
            }
        return (int)(n / (sx * sy));
    }

    private List<string> Finished(BotRunSession s)
    {
        var run = s.Result;
        var lines = s.BotLines().ToList();
        output.WriteLine($"{s.Name}:\n  " + string.Join("\n  ", lines));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}\n{string.Join('\n', run.Output.Split('\n').TakeLast(15))}");
        // The web ad bridge always reports a time-out too, 5 s after a show, whether or not the page
        // answered first; that line is its documented way, not a fault of the run.
        var errors = run.Errors.Split('\n').Where(l => l.Contains("ERROR ", StringComparison.Ordinal) && !l.Contains("CPMStar ad could not be loaded: Timeout", StringComparison.Ordinal));
        Assert.Empty(errors);
        return lines;
    }

    private PngImage Picture(BotRunSession s, string name)
    {
        var path = s.Capture(name);
        Assert.True(File.Exists(path), $"no picture at {path}");
        Console.WriteLine($"screenshot: {path}");
        output.WriteLine($"screenshot: {path}");
        var image = PngImage.Load(path);
        BotRunPictures.AssertNotFlat(image, path);
        return image;
    }
}
