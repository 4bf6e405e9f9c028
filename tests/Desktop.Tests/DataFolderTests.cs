/*
 * Starts the real game on a throwaway data folder and judges it from outside, by exit code,
 * printed text, log, screenshots and the files left behind. The tests cover a folder already in
 * use, a game that is killed or told to stop, saves that fail or find their way round an obstacle,
 * a folder that cannot be written, and leftover temporaries. A test first puts the folder into the
 * state it needs, and takes a snapshot before the run where nothing may change. Those that need a
 * window ask the shared display for it first; the others run without a screen and rely on the
 * folder being handled before the window opens.
 */
using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>One game per data folder: a second one is refused before it touches anything; a killed one frees the folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class DataFolderTests(DisplayServer display, ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The tests look for these 5000 coins after a run, and the failing-save test compares the file
    /// with this text character by character, so neither may change alone.
    /// </summary>
    private const string Saved = """{"version":1,"ints":{"coins":5000,"firstTime":1,"car0":1},"floats":{},"strings":{}}""";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's files.
    /// </summary>
    private readonly TempFolder data = new();

    /// <summary>
    /// Maps file name to content for the top level only: subfolders and what they hold are not
    /// seen. The lock file is left out because it belongs to the running game and is no part of the
    /// player's data.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder).Where(f => Path.GetFileName(f) != FolderLock.FileName).ToDictionary(f => Path.GetFileName(f)!, File.ReadAllBytes);

    [Fact]
    public void A_second_game_on_a_folder_in_use_is_refused_with_code_3_and_changes_nothing()
    {
        File.WriteAllText(data.File("prefs.json"), Saved);
        File.WriteAllText(data.File("endlessdrive.log"), "2026-01-01 00:00:00.000 INFO  the other game's line\n");
        // This test process stands for the first game: it holds the folder as the game does.
        using var first = FolderLock.TryAcquire(data.Path);
        // If the lock were not held here, the game started below would be the first on the folder
        // and would have no reason to refuse.
        Assert.NotNull(first);
        var before = Snapshot(data.Path);

        var run = GameProcess.Run(null, "--data-dir", data.Path);

        // Assert.True is used instead of Assert.Equal so that a failure also shows what the game
        // printed.
        Assert.True(run.ExitCode == DesktopApp.DataFolderInUse, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains($"Another EndlessDrive is already running on the data folder '{data.Path}'", run.Errors);
        Assert.Contains("--data-dir", run.Errors);
        var after = Snapshot(data.Path);
        // Names come first: an added or missing file is reported as such, and the lookup by name
        // in the next check cannot fail on an absent key. They are sorted because the file system
        // promises no order.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
    }

    [Fact]
    public void A_second_game_on_the_players_own_folder_plays_with_a_profile_of_its_own_and_leaves_the_first_alone()
    {
        // The player's own folder, as the game finds it without --data-dir.
        var own = Path.Combine(data.Path, "EndlessDrive");
        Directory.CreateDirectory(own);
        File.WriteAllText(Path.Combine(own, "prefs.json"), Saved);
        using var first = FolderLock.TryAcquire(own);
        Assert.NotNull(first);
        var before = Snapshot(own);
        // Both variables point at the temporary folder, so the game looks for the player's own
        // folder there and not in the home of whoever runs the tests.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = data.Path, ["HOME"] = data.Path };

        // With no screen the window cannot open, but the folder is chosen before the window.
        var run = GameProcess.RunWithEnvironment(environment);

        // The second profile lies inside the first one's folder. Snapshot skips subfolders, so the
        // comparison below still covers just the first player's files.
        var second = Path.Combine(own, "player2");
        // The exit code is not checked, since without a screen the start cannot succeed; either
        // stream may carry the message.
        Assert.Contains("this window plays as player 2", run.Output + run.Errors);
        Assert.True(File.Exists(Path.Combine(second, "endlessdrive.log")), $"no log in {second}\n{run.Output}\n{run.Errors}");
        var after = Snapshot(own);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
    }

    [SkippableFact]
    public void A_second_game_with_a_screen_says_so_in_a_small_window_and_still_changes_nothing()
    {
        display.Require();
        File.WriteAllText(data.File("prefs.json"), Saved);
        using var first = FolderLock.TryAcquire(data.Path);
        var before = Snapshot(data.Path);
        // The picture must not go into the data folder, where it would count as a new file in the
        // comparison at the end.
        var shot = Artifacts.PathOf("folder-in-use.png");

        var run = GameProcess.Run(display, "--data-dir", data.Path, "--screenshot", shot, "--frames", "3");

        Assert.True(run.ExitCode == DesktopApp.DataFolderInUse, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        output.WriteLine($"screenshot: {shot}");
        var image = PngImage.Load(shot);
        // The size tells the small message window from the game's own, which is 1280 by 720 unless
        // asked otherwise.
        Assert.Equal((720, 230), (image.Width, image.Height));
        // The green OK button sits at the bottom centre; the rest is the dark panel with white text.
        var (r, g, b) = image[360, 190];
        // The point (360, 190) is the middle of the 720 columns and 40 rows above the bottom edge.
        // The limits are loose, so a slightly different green still passes.
        Assert.True(g > 150 && r < 120 && b < 150, $"no OK button at the bottom centre: {(r, g, b)}");
        Assert.True(image.ColourSpread().Distinct > 8, "the window shows no text");
        Assert.Equal(before.Keys.Order(), Snapshot(data.Path).Keys.Order());
    }

    [SkippableFact]
    public void A_game_killed_outright_never_blocks_the_next_start()
    {
        display.Require();
        File.WriteAllText(data.File("prefs.json"), Saved);
        // The 90 seconds keep the game running until it is killed, well before its picture is due.
        using (var first = new RunningGame(display, "--data-dir", data.Path, "--bot", "--screenshot", data.File("never.png"), "--seconds", "90"))
        {
            // Its window is up and it plays: it holds the folder.
            Assert.True(first.WaitFor("bot: pressed PLAY", GameProcess.Stall), first.Output);
            // A rival is refused while the first game lives. Without this step, the successful
            // start after the kill would not prove that a held folder had been freed.
            var second = GameProcess.Run(display, "--data-dir", data.Path, "--screenshot", data.File("second.png"), "--frames", "5");
            Assert.Equal(DesktopApp.DataFolderInUse, second.ExitCode);
            first.Kill();
            output.WriteLine(first.Output);
        }

        var shot = Artifacts.PathOf("after-kill.png");
        // Same folder, with no clean-up in between: whatever the killed game left there is what
        // this start has to cope with.
        var next = GameProcess.Run(display, "--data-dir", data.Path, "--screenshot", shot, "--frames", "5");

        Assert.True(next.ExitCode == 0, $"exit code {next.ExitCode}\n{next.Output}\n{next.Errors}");
        Assert.True(File.Exists(shot));
        Assert.True(PngImage.Load(shot).ColourSpread().Distinct > 16, "the window after the kill shows nothing");
        Assert.True(Directory.GetFiles(data.Path, "*.tmp").Length == 0, "a temporary file was left behind");
        // A lower limit, because the automatic player may have added coins before the kill; the
        // saved balance must not have shrunk.
        Assert.True(PreferenceStoreCoins(data.File("prefs.json")) >= 5000);
    }

    [SkippableFact]
    public void A_game_told_to_stop_by_signal_writes_what_is_pending_first()
    {
        display.Require();
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is a Unix signal");
        using var game = new RunningGame(display, "--data-dir", data.Path, "--bot", "--screenshot", data.File("never.png"), "--seconds", "90");
        Assert.True(game.WaitFor("bot: pressed PLAY", GameProcess.Stall), game.Output);

        // The log and the folder are read straight afterwards, so this relies on the game having
        // finished its writing when the call returns.
        game.Terminate();

        Assert.Contains("EndlessDrive was told to stop (SIGTERM); everything is saved.", File.ReadAllText(data.File("endlessdrive.log")));
        // No prefs.json was laid down in this test, so a firstTime of 1 can only come from what
        // the game itself saved.
        var prefs = PreferenceStore.Open(data.File("prefs.json"));
        Assert.Equal(1, prefs.GetInt("firstTime"));
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
    }

    [SkippableFact]
    public void A_save_that_fails_is_shown_to_the_player_on_screen_and_logged_once()
    {
        display.Require();
        File.WriteAllText(data.File("prefs.json"), Saved);
        // Folders at every name the save's temporary file may take make every write fail, as a full disk does.
        foreach (var temporary in PreferenceStore.TemporaryPaths(data.File("prefs.json"))) Directory.CreateDirectory(temporary);
        var shot = Artifacts.PathOf("save-failing.png");

        var run = GameProcess.Run(display, "--data-dir", data.Path, "--screenshot", shot, "--seconds", "2");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        output.WriteLine($"screenshot: {shot}");
        // In a 1280 by 720 picture 2000 pixels are about a twentieth of the band that NoticeStrip
        // counts. The tests that expect no notice allow fewer than 200, which leaves a wide gap
        // between the two outcomes.
        Assert.True(NoticeStrip(PngImage.Load(shot)) > 2000, "no notice strip across the top of the screen");
        var errors = File.ReadAllLines(data.File("endlessdrive.log")).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToList();
        // Exactly one line may match: the message announces further tries, and those must not fill
        // the log with repeats.
        Assert.Single(errors, l => l.Contains("Cannot write", StringComparison.Ordinal) && l.Contains("tries again", StringComparison.Ordinal));
        // A failed save must leave the last good file as it was.
        Assert.Equal(Saved, File.ReadAllText(data.File("prefs.json")));
    }

    [SkippableFact]
    public void A_good_save_shows_no_notice()
    {
        display.Require();
        var shot = Artifacts.PathOf("save-working.png");

        // The counterpart of the failing save: same length of run and same count, so a strip that
        // is shown all the time would be caught here.
        var run = GameProcess.Run(display, "--data-dir", data.Path, "--screenshot", shot, "--seconds", "2");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(NoticeStrip(PngImage.Load(shot)) < 200, "a notice strip is shown although saving works");
    }

    [SkippableFact]
    public void A_folder_in_the_place_of_the_temporary_is_gone_round_and_the_balance_is_saved_with_no_notice()
    {
        display.Require();
        File.WriteAllText(data.File("prefs.json"), Saved);
        // Only one temporary name is blocked, unlike the failing-save test, which blocks every
        // name in TemporaryPaths; a save can therefore still succeed under another.
        Directory.CreateDirectory(data.File("prefs.json.tmp"));
        var shot = Artifacts.PathOf("save-around-blocked-temporary.png");

        var run = GameProcess.Run(display, "--data-dir", data.Path, "--screenshot", shot, "--seconds", "2");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.True(NoticeStrip(PngImage.Load(shot)) < 200, "a notice strip is shown although the save went round the folder");
        Assert.Contains($"{data.File("prefs.json.tmp")} is in the way", File.ReadAllText(data.File("endlessdrive.log")));
        var saved = PreferenceStore.Open(data.File("prefs.json"));
        // The coins alone would also match an untouched file. Saved holds no autoPlay, so reading
        // 0 and not the fallback -1 proves that the game wrote the file anew.
        Assert.Equal((5000, 0), (saved.GetInt("coins"), saved.GetInt("autoPlay", -1)));
    }

    [Fact]
    public void A_folder_that_can_be_read_but_not_written_plays_its_real_balance_read_only_and_says_so()
    {
        // A balance unlike the 5000 used elsewhere, so that '777 coins' in the output can only
        // have been read from this file.
        File.WriteAllText(data.File("prefs.json"), """{"version":1,"ints":{"coins":777,"firstTime":1,"car0":1},"floats":{},"strings":{}}""");
        // The lock cannot be taken, as in a folder without the right to write (which root, running these tests, always has).
        Directory.CreateDirectory(data.File(FolderLock.FileName));
        var before = Snapshot(data.Path);

        // With no screen the window cannot open, but the folder and its stores are opened before the window.
        var run = GameProcess.Run(null, "--data-dir", data.Path);

        var said = run.Output + run.Errors;
        Assert.Contains($"The data folder '{data.Path}' can be read but not written", said);
        Assert.Contains("777 coins", said);
        // Being unable to write must not be treated like a folder that cannot be used at all.
        Assert.DoesNotContain("Cannot use the data folder", said);
        var after = Snapshot(data.Path);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, f => Assert.Equal(f.Value, after[f.Key]));
    }

    [Fact]
    public void Leftover_temporaries_of_the_file_and_of_its_copy_are_removed_at_start()
    {
        File.WriteAllText(data.File("prefs.json"), Saved);
        // The content is JSON cut off in the middle, as an interrupted write leaves it; it must be
        // neither kept nor read as the save.
        foreach (var name in new[] { "prefs.json.tmp", "prefs.json.copy.tmp", "credentials.json.copy.tmp" }) File.WriteAllText(data.File(name), "{\"ints\": {\"co");

        // The result is ignored: the window cannot open without a screen, and only the state of
        // the folder counts.
        GameProcess.Run(null, "--data-dir", data.Path);

        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
        Assert.Equal(5000, PreferenceStoreCoins(data.File("prefs.json")));
    }

    /// <summary>Pixels of the notice's deep red in the band under the title.</summary>
    private static int NoticeStrip(PngImage image)
    {
        // The band scales with the picture. At 1280 by 720 it spans rows 90 to 129 and columns 160
        // to 1119, which makes 38,400 pixels.
        var count = 0;
        for (var y = image.Height * 90 / 720; y < image.Height * 130 / 720; y++)
            for (var x = image.Width / 8; x < image.Width * 7 / 8; x++)
            {
                var (r, g, b) = image[x, y];
                // Red needs an upper limit as well as a lower one, so brighter reds and white text
                // are not counted.
                if (r > 120 && r < 190 && g < 50 && b < 50) count++;
            }
        return count;
    }

    private static int PreferenceStoreCoins(string path) => PreferenceStore.Open(path).GetInt("coins");

    public void Dispose() => data.Dispose();
}
