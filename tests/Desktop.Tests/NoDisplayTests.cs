/*
 * Covers a missing display from two sides. One test starts the real executable with a changed
 * DISPLAY and reads its exit code, error output and log file. The others call
 * DisplayCheck.LinuxProblem directly, passing in the environment lookup and the connection
 * attempt, so they need neither X11 nor a particular desktop.
 */
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Desktop.Window;

namespace EndlessDrive.Desktop.Tests;

/// <summary>Started where no screen answers, the game says so in plain words and leaves with code 1.</summary>
public sealed class NoDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so each run writes its log into its own folder.
    /// </summary>
    private readonly TempFolder data = new();

    [SkippableTheory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":9876", "the X display ':9876' (from DISPLAY) cannot be opened")]
    public void The_executable_without_a_usable_display_explains_and_exits_with_code_1(string? display, string what)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X11 on Linux");

        var run = GameProcess.RunWithDisplayVariable(display, "--data-dir", data.Path);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // Exactly one ERROR line is allowed, and Single returns it for the checks below.
        var error = Assert.Single(run.Errors.Split('\n'), l => l.StartsWith("ERROR ", StringComparison.Ordinal));
        Assert.Contains("The game window could not be opened: ", error);
        Assert.Contains(what, error);
        Assert.Contains("xvfb-run -a", error);
        // The prefix and a trailing carriage return are cut off, leaving the bare message to look
        // for in the log.
        Assert.Contains(error.TrimEnd('\r')["ERROR ".Length..], File.ReadAllText(data.File("endlessdrive.log")));
    }

    [Theory]
    [InlineData(null, null, true, "no display: DISPLAY is not set")]
    [InlineData("", "wayland-0", true, "on a Wayland desktop that needs XWayland")]
    [InlineData(":0", null, false, "the X display ':0' (from DISPLAY) cannot be opened")]
    [InlineData(":0", "wayland-0", true, null)]
    [InlineData(":0", null, true, null)]
    public void The_check_names_what_is_missing(string? display, string? wayland, bool connects, string? problem)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        // The connection attempt is faked by the flag; the first case has it succeed, yet an unset
        // DISPLAY must still be reported.
        var found = DisplayCheck.LinuxProblem(k => environment.GetValueOrDefault(k), _ => connects);

        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void The_check_without_the_X11_library_says_which_to_install()
    {
        // A missing native library surfaces as this exception from the connection attempt; it must
        // come back as a message, not escape.
        var found = DisplayCheck.LinuxProblem(_ => ":0", _ => throw new DllNotFoundException("libX11.so.6"));

        Assert.Contains("libX11.so.6", found);
        Assert.Contains("install", found);
    }

    public void Dispose() => data.Dispose();
}
