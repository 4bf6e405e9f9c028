using System.Text.Json;
using System.Text.RegularExpressions;
using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// Two game windows race each other with nothing set up: both are played by the automatic player,
/// the first to connect hosts the relay on a loopback port, the other finds it. Judged by their
/// logs, their saved coins and the pictures of the race screens. The two windows have different
/// sizes and themes, so every race screen is seen at 1280×720 by day and at 640×360 by night.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class RaceWindowTests(DisplayServer display, ITestOutputHelper output)
{
    private const float Seconds = 60f;

    [GeneratedRegex(@"^bot: race over: (.+) WON! TIME:[\d.,]+s; I am (.+); coins (\d+)$")]
    private static partial Regex RaceOver();

    [SkippableFact]
    public void Two_windows_find_each_other_race_and_only_the_winner_is_paid()
    {
        display.Require();
        var port = FreePort.Next().ToString(System.Globalization.CultureInfo.InvariantCulture);
        string[] common = ["--Bot:Race=true", "--Race:Port=" + port, "--MockAds:RewardedSeconds=1"];
        using var ann = BotRunSession.Start(display, "race-ann", Seconds, [.. common, "--Bot:RaceName=Ann"]);
        // The second window races at night, the theme its menu chose.
        using var bob = BotRunSession.StartWith(display, """{"version":1,"ints":{"theme":2},"floats":{},"strings":{}}""", "race-bob", Seconds,
            [.. common, "--Bot:RaceName=Bob", "--width", "640", "--height", "360"]);

        var both = new[] { ann, bob };
        foreach (var s in both) output.WriteLine($"{s.Name}: exit {s.Result.ExitCode}\n{s.Result.Output}\n{s.Result.Errors}");
        var results = both.Select(Finished).ToArray();
        Assert.Single(results.Select(r => r.Winner).Distinct());
        var winner = results.Single(r => r.Winner == r.Me);
        var loser = results.Single(r => r.Winner != r.Me);
        Assert.Equal(loser.Coins + 100, winner.Coins);
        Assert.Equal(winner.Coins, SavedCoins(winner.Session));
        Assert.Equal(loser.Coins, SavedCoins(loser.Session));
        var logs = ann.Result.Output + bob.Result.Output;
        Assert.Contains("this window hosts the race relay", logs);
        Assert.Contains("joining the race relay another window hosts", logs);

        foreach (var s in new[] { ann, bob })
        {
            var won = s == winner.Session;
            var countdown = Picture(s.Capture("race-countdown"));
            Assert.True(Count(countdown, 140, 584, 460, 96, ReadyGreen) > 15000 * Area(countdown), "the first ready button is not green in the countdown");
            Assert.True(Count(countdown, 680, 584, 460, 96, ReadyGreen) > 15000 * Area(countdown), "the second ready button is not green in the countdown");
            var end = Picture(s.Capture("race-end"));
            Assert.True(Count(end, 400, 200, 480, 100, Gold) > 1500 * Area(end), "the end panel shows no result line");
            // Under it, for the player at this window: a green "YOU WIN" or a red "YOU LOSE".
            Assert.True(Count(end, 380, 273, 520, 64, won ? ReadyGreen : CancelRed) > 600 * Area(end), $"{s.Name}'s end panel does not say YOU {(won ? "WIN" : "LOSE")}");
            foreach (var screen in new[] { "race-lobby", "race-ready", "race-driving" }) Picture(s.Capture(screen));
        }
    }

    private sealed record Result(BotRunSession Session, string Winner, string Me, int Coins);

    private Result Finished(BotRunSession session)
    {
        var run = session.Result;
        var lines = session.BotLines();
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        var over = lines.Select(l => RaceOver().Match(l)).FirstOrDefault(m => m.Success);
        Assert.True(over != null, $"{session.Name} saw no race result:\n  " + string.Join("\n  ", lines));
        return new Result(session, over.Groups[1].Value, over.Groups[2].Value, int.Parse(over.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static int SavedCoins(BotRunSession session)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(session.Data.File("prefs.json")));
        return prefs.RootElement.GetProperty("ints").GetProperty("coins").GetInt32();
    }

    /// <summary>The game's ready green (#3CCF6E), as the ready buttons show it.</summary>
    private static bool ReadyGreen(byte r, byte g, byte b) => g > 180 && r < 100 && b is > 80 and < 145;

    /// <summary>The game's cancel red (#F2545B).</summary>
    private static bool CancelRed(byte r, byte g, byte b) => r > 200 && g < 120 && b < 130;
    private static bool Gold(byte r, byte g, byte b) => r > 220 && g is > 140 and < 215 && b < 100;

    /// <summary>The picture's area as a share of a 1280×720 one, for counts of pixels.</summary>
    private static float Area(PngImage image) => image.Width * image.Height / (1280f * 720f);

    private static int Count(PngImage image, int x, int y, int w, int h, Func<byte, byte, byte, bool> match)
    {
        var sx = image.Width / 1280f;
        var sy = image.Height / 720f;
        var n = 0;
        for (var py = (int)(y * sy); py < (int)((y + h) * sy); py++)
            for (var px = (int)(x * sx); px < (int)((x + w) * sx); px++)
            {
                var (r, g, b) = image[px, py];
                if (match(r, g, b)) n++;
            }
        return n;
    }

    private PngImage Picture(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        Console.WriteLine($"screenshot: {path}");
        output.WriteLine($"screenshot: {path}");
        return PngImage.Load(path);
    }
}
