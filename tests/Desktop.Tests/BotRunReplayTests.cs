using EndlessDrive.Desktop.Tests.Support;

namespace EndlessDrive.Desktop.Tests;

// The runs the automatic player drove in the window, kept in its data folder, checked and played back.
public sealed partial class BotRunTests
{
    [SkippableFact]
    public void Every_run_the_window_kept_verifies_and_the_best_plays_back_in_the_window_marked_as_a_replay()
    {
        display.Require();
        // The session that continues after a rewarded ad: its first run holds a continue.
        var session = sessions.Continue(display);
        Finished(session);
        var runs = Path.Combine(session.Data.Path, "runs");
        var kept = Directory.GetFiles(runs, "*.run");
        Assert.Contains(Path.Combine(runs, "best.run"), kept);
        Assert.InRange(kept.Length, 2, 11);
        Assert.Empty(Directory.GetFiles(runs, "*.tmp"));
        foreach (var file in kept)
        {
            var check = GameProcess.Run(null, "--verify-run", file);
            output.WriteLine(check.Output);
            Assert.True(check.ExitCode == 0, $"{Path.GetFileName(file)} did not verify:\n{check.Output}");
            Assert.Contains("verdict:  holds.", check.Output);
        }

        var shot = Artifacts.PathOf("replay-best-run.png");
        using var viewer = new TempFolder();
        var replay = GameProcess.Run(display, "--data-dir", viewer.Path, "--replay", Path.Combine(runs, "best.run"), "--screenshot", shot, "--seconds", "3");
        output.WriteLine(replay.Output);
        Assert.Contains("Replaying a run of", replay.Output);
        var picture = Picture(shot);
        BotRunPictures.AssertNotFlat(picture, shot);
        // The REPLAY mark stands in the top left corner, in the game's red.
        var red = 0;
        for (var y = 0; y < picture.Height / 8; y++)
            for (var x = 0; x < picture.Width / 6; x++)
            {
                var (r, g, b) = picture[x, y];
                if (r > 180 && g < 110 && b < 110) red++;
            }
        Assert.True(red > 150, $"the REPLAY mark is not in the top left corner ({red} red pixels)");
        // Watching keeps nothing: the viewer's data folder has no run of its own and no coins.
        Assert.False(Directory.Exists(Path.Combine(viewer.Path, "runs")) && Directory.GetFiles(Path.Combine(viewer.Path, "runs")).Length > 0);
    }
}
