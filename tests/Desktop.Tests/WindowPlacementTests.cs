/*
 * Checks that the window's size and fullscreen choice can be written to a data folder and read
 * back, and what Load returns when there is no usable record. xUnit builds a new instance for each
 * case, so each starts with an empty temporary folder. The command-line test stops at the parser's
 * SizeGiven flag and opens no window.
 */
using EndlessDrive.Desktop.Startup;
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Desktop.Window;

namespace EndlessDrive.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly TempFolder data = new();

    [Fact]
    public void The_size_and_fullscreen_choice_survive_a_restart()
    {
        new WindowPlacement(1600, 900, true).Save(data.Path);
        Assert.Equal(new WindowPlacement(1600, 900, true), WindowPlacement.Load(data.Path, 1280, 720));
        Assert.False(File.Exists(data.File(WindowPlacement.FileName + ".tmp")));
    }

    [Theory]
    [InlineData(null)] // nothing remembered yet
    [InlineData("{\"Width\": 1600, \"Hei")] // damaged
    [InlineData("{\"Width\": 20, \"Height\": 10, \"Fullscreen\": true}")] // a size no window can have
    [InlineData("[]")]
    public void Without_a_usable_record_the_window_opens_at_the_given_size_windowed(string? stored)
    {
        if (stored != null) File.WriteAllText(data.File(WindowPlacement.FileName), stored);
        // In the case with the impossible size the record also asks for fullscreen, yet false is
        // expected: a bad size discards the whole record.
        Assert.Equal(new WindowPlacement(1280, 720, false), WindowPlacement.Load(data.Path, 1280, 720));
    }

    [Fact]
    public void A_game_without_a_data_folder_remembers_nothing()
    {
        new WindowPlacement(1600, 900, true).Save(null);
        Assert.Equal(new WindowPlacement(800, 600, false), WindowPlacement.Load(null, 800, 600));
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--width", "800" }, true)]
    [InlineData(new[] { "--height", "600" }, true)]
    public void A_size_on_the_command_line_wins_over_the_remembered_one(string[] args, bool given)
    {
        // Either switch alone is enough to set the flag.
        var options = CommandLine.Parse(args).Options!;
        Assert.Equal(given, options.SizeGiven);
    }

    public void Dispose() => data.Dispose();
}
