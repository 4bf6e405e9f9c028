using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// Whole runs in the real window, played by the automatic player for about a minute each, judged
/// by what it wrote to the log, the pictures it asked for and the preferences left on disk.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class BotRunTests(DisplayServer display, BotRunSessions sessions, ITestOutputHelper output) : IClassFixture<BotRunSessions>
{
    private readonly record struct GameOver(int Index, int Crash, int Run, float Km, int Coins);

    [GeneratedRegex(@"^bot: game over seen \(crash (\d+), run (\d+)\) at ([\d.]+) km with (\d+) coins$")]
    private static partial Regex GameOverLine();

    [SkippableFact]
    public void A_minute_of_play_drives_collects_coins_crashes_and_restarts_without_another_play_press()
    {
        display.Require();
        var session = sessions.Restart(display);
        var lines = Finished(session);

        Assert.Single(lines, l => l == "bot: pressed PLAY");
        var overs = GameOvers(lines);
        Assert.NotEmpty(overs);
        var restart = lines.IndexOf("bot: pressed RESTART");
        var secondRun = lines.FindIndex(l => l.StartsWith("bot: run 2 is driving", StringComparison.Ordinal));
        Assert.True(overs[0].Index < restart && restart < secondRun, "the order of game over, RESTART and the second run is wrong:\n" + string.Join('\n', lines));

        var (coins, best) = SavedCoinsAndBest(session);
        var furthest = overs.Max(o => o.Km);
        Assert.True(furthest > 0.2f, $"the best run ended after only {furthest} km");
        // The best is at least the furthest run seen to end; a crash in the session's last moment is
        // stored before the player has looked at its panel, so it may be further still.
        Assert.True(best >= furthest - 0.1f, $"best {best} km is short of the furthest run seen, {furthest} km");
        // Coins are banked as they are picked up, so the store holds at least what the ended runs collected.
        Assert.True(coins > 0 && coins >= overs.Sum(o => o.Coins), $"{coins} coins saved, the runs collected {overs.Sum(o => o.Coins)}");

        BotRunPictures.AssertNotFlat(Picture(session.EndShot), session.EndShot);
        // Two runs pictured while driving, the second after a restart. A run can end by accident before
        // its picture (the automatic player misjudges a car beside a coin line now and then), so the
        // first pictured run need not be the first run.
        var pictured = Enumerable.Range(1, 9).Select(n => $"driving-run{n}").Where(n => File.Exists(session.Capture(n))).ToList();
        Assert.True(pictured.Count >= 2, $"only {pictured.Count} runs were driven long enough to be captured");
        AssertDriving(session, pictured[0]);
        AssertDriving(session, pictured[1]);
        AssertGameOver(session, "gameover-1");
    }

    [GeneratedRegex(@"Drawing: (\d+) frames, at most (\d+) draw calls in a frame .*; (\d+) frames of driving, at most (\d+) draw calls in one")]
    private static partial Regex DrawingLine();

    [SkippableFact]
    public void A_driving_frame_takes_at_most_40_draw_calls()
    {
        display.Require();
        var session = sessions.Restart(display);
        Finished(session);

        var match = DrawingLine().Match(session.Result.Output);
        Assert.True(match.Success, "the game did not say how many draw calls its frames took:\n" + session.Result.Output);
        int Figure(int group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);
        output.WriteLine(match.Value);
        Assert.True(Figure(3) > 100, $"only {Figure(3)} frames of driving were drawn");
        Assert.InRange(Figure(4), 3, 40);
        Assert.True(Figure(2) >= Figure(4), "the most draw calls of any frame is below that of a driving frame");
    }

    [SkippableFact]
    public void Continue_watches_the_rewarded_ad_and_drives_on_in_the_same_run()
    {
        display.Require();
        var session = sessions.Continue(display);
        var lines = Finished(session);

        var overs = GameOvers(lines);
        Assert.True(overs.Count >= 2, "the continued run did not end a second time:\n" + string.Join('\n', lines));
        var (first, second) = (overs[0], overs[1]);
        var pressed = lines.IndexOf("bot: pressed CONTINUE");
        var again = lines.IndexOf("bot: driving again after continue 1 in run 1");
        Assert.True(first.Index < pressed && pressed < again && again < second.Index, "continue did not put the car back on the road:\n" + string.Join('\n', lines));
        // The same run, so the distance goes on from where the first crash left it.
        Assert.Equal((1, 1), (first.Run, second.Run));
        Assert.True(second.Km > first.Km, $"the distance fell from {first.Km} to {second.Km} km");

        AssertGameOver(session, "gameover-1");
        var image = AssertDriving(session, "driving-run1-continue1");
        BotRunPictures.AssertNoGameOverPanel(image, session.Capture("driving-run1-continue1"));
    }

    private List<string> Finished(BotRunSession session)
    {
        var run = session.Result;
        var lines = session.BotLines().ToList();
        output.WriteLine($"{session.Name}:\n  " + string.Join("\n  ", lines));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.DoesNotContain("ERROR ", run.Errors, StringComparison.Ordinal);
        return lines;
    }

    private static List<GameOver> GameOvers(List<string> lines)
    {
        var overs = new List<GameOver>();
        for (var i = 0; i < lines.Count; i++)
        {
            if (GameOverLine().Match(lines[i]) is not { Success: true } m) continue;
            overs.Add(new GameOver(i, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
        }
        return overs;
    }

    private static (int Coins, float Best) SavedCoinsAndBest(BotRunSession session)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(session.Data.File("prefs.json")));
        var root = prefs.RootElement;
        Assert.True(root.GetProperty("ints").TryGetProperty("coins", out var coins), "no \"coins\" in prefs.json");
        Assert.True(root.GetProperty("strings").TryGetProperty("bestScore", out var best), "no \"bestScore\" in prefs.json");
        return (coins.GetInt32(), float.Parse(best.GetString()!, CultureInfo.InvariantCulture));
    }

    private PngImage AssertDriving(BotRunSession session, string capture)
    {
        var path = session.Capture(capture);
        var image = Picture(path);
        BotRunPictures.AssertNotFlat(image, path);
        BotRunPictures.AssertDrivingHud(image, path);
        return image;
    }

    private void AssertGameOver(BotRunSession session, string capture)
    {
        var path = session.Capture(capture);
        var image = Picture(path);
        BotRunPictures.AssertNotFlat(image, path);
        BotRunPictures.AssertGameOverPanel(image, path);
    }

    private PngImage Picture(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        // On the console too, so that a CI log shows where the pictures are.
        Console.WriteLine($"screenshot: {path}");
        output.WriteLine($"screenshot: {path}");
        return PngImage.Load(path);
    }
}
