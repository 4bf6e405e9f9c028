using System.Globalization;
using EndlessDrive.Desktop.Services;
using EndlessDrive.Desktop.Tests.Support;

namespace EndlessDrive.Desktop.Tests;

/// <summary>What a release is built from: the game's one version number and its icon, both read from the executable.</summary>
public sealed class VersionAndIconTests : IDisposable
{
    private readonly TempFolder folder = new();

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
        Assert.Equal((64, 64), (icon.Width, icon.Height));
        Assert.True(icon.ColourSpread().Distinct >= 5, "the icon is nearly one colour");
        Assert.False(File.Exists(folder.File("endlessdrive.log")), "writing the icon touched a data folder");
    }

    public void Dispose() => folder.Dispose();
}
