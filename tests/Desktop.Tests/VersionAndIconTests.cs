using System.Globalization;
using System.Runtime.InteropServices;
using EndlessDrive.Desktop.Services;
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Desktop.Window;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// What a release is built from and tells the player: the game's one version number, its icon, and
/// the message it shows when its settings keep it from starting.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class VersionAndIconTests(DisplayServer display, ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new();

    [Fact]
    public void Version_prints_the_version_and_platform_without_touching_a_data_folder()
    {
        var run = GameProcess.RunWithDisplayVariable(null, "--version", "--data-dir", folder.Path);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.Equal($"EndlessDrive version {DesktopDevice.BuildVersion} on {RuntimeInformation.RuntimeIdentifier} ({RuntimeInformation.OSDescription.Trim()})", run.Output.Trim());
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [SkippableFact]
    public void A_setting_the_game_cannot_use_is_shown_in_a_small_window_and_the_game_exits_2()
    {
        display.Require();
        var shot = Artifacts.PathOf("setting-problem.png");

        var run = GameProcess.Run(display, "--data-dir", folder.Path, "--AdMode=5", "--screenshot", shot, "--frames", "3");

        Assert.True(run.ExitCode == DesktopApp.UsageError, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains("the setting AdMode cannot be '5'", run.Output + run.Errors);
        output.WriteLine($"screenshot: {shot}");
        var image = PngImage.Load(shot);
        // The heading, the message on one line, what to do, and OK: a small window, not the game's.
        Assert.Equal((720, 146 + 2 * 28), (image.Width, image.Height));
        var (r, g, b) = image[360, image.Height - 40];
        Assert.True(g > 150 && r < 120 && b < 150, $"no OK button at the bottom centre: {(r, g, b)}");
        var bright = Enumerable.Range(0, image.Width).Count(x => image[x, 75].R > 200 && image[x, 75].G > 200);
        Assert.True(bright > 40, "the message line shows no text");
        Assert.False(File.Exists(folder.File("prefs.json")), "the game went on to play");
    }

    [Fact]
    public void The_version_is_one_whole_number_and_the_executable_logs_it_at_start_up()
    {
        // The update check compares whole numbers only; a dotted version would never see an update.
        Assert.True(int.TryParse(DesktopDevice.BuildVersion, NumberStyles.None, CultureInfo.InvariantCulture, out _),
            $"the version '{DesktopDevice.BuildVersion}' is not a whole number");

        // Even where no window can open, the log says which build ran.
        var run = GameProcess.RunWithDisplayVariable(null, "--data-dir", folder.Path);

        var line = $"EndlessDrive version {DesktopDevice.BuildVersion} on ";
        Assert.Contains(line, run.Output);
        Assert.Contains(line, File.ReadAllText(folder.File("endlessdrive.log")));
    }

    [Fact]
    public void Write_icon_saves_the_window_icon_as_a_png_without_a_display()
    {
        var path = folder.File("icon.png");

        var run = GameProcess.RunWithDisplayVariable(null, "--write-icon", path);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        var icon = PngImage.Load(path);
        // Application menus and docks take 256 px; smaller ones are scaled down from it.
        Assert.Equal((WindowIcon.LargeSize, WindowIcon.LargeSize), (icon.Width, icon.Height));
        Assert.True(icon.ColourSpread().Distinct >= 5, "the icon is nearly one colour");
        Assert.False(File.Exists(folder.File("endlessdrive.log")), "writing the icon touched a data folder");
    }

    public void Dispose() => folder.Dispose();
}
