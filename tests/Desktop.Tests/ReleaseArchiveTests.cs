using System.Diagnostics;
using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The players' Linux archive made by build/release.sh, unpacked in a fresh folder and started as a
/// player starts it: no .NET on the PATH, on the test display, judged by its screenshot. The archive
/// is named by ENDLESSDRIVE_RELEASE_ARCHIVE, which the CI script sets after building it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReleaseArchiveTests(DisplayServer display, ITestOutputHelper output) : IDisposable
{
    public const string ArchiveVariable = "ENDLESSDRIVE_RELEASE_ARCHIVE";
    private readonly TempFolder folder = new();

    [SkippableFact]
    public void The_linux_archive_unpacked_starts_without_dotnet_draws_the_menu_and_installs_its_desktop_entry()
    {
        if (!OperatingSystem.IsLinux()) throw new SkipException("the Linux archive starts on Linux");
        var archive = Environment.GetEnvironmentVariable(ArchiveVariable);
        if (string.IsNullOrEmpty(archive))
        {
            const string missing = $"no release archive to try: run ./build/release.sh linux-x64 and set {ArchiveVariable} to the .tar.gz it made.";
            if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(missing);
            throw new SkipException(missing);
        }
        display.Require();

        var game = Unpack(archive);
        foreach (var file in new[] { "EndlessDrive", "libraylib.so", "appsettings.json", "icon.png", "README.txt", "endlessdrive.desktop", "install-desktop-entry.sh" })
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive lacks {file}");
        Assert.True(File.GetUnixFileMode(Path.Combine(game, "EndlessDrive")).HasFlag(UnixFileMode.UserExecute), "the executable is not executable");

        var shot = Artifacts.PathOf("release-linux-x64.png");
        var run = GameProcess.RunProgram(Path.Combine(game, "EndlessDrive"), display, WithoutDotnet(),
            "--data-dir", folder.File("data"), "--screenshot", shot, "--seconds", "3");
        output.WriteLine(run.Output);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        var (distinct, commonest) = PngImage.Load(shot).ColourSpread();
        Assert.True(distinct > 64 && commonest < 0.9, $"the menu was not drawn: {distinct} colours, the commonest on {commonest:P0}");
        // The archive's name carries the version the game reports.
        var version = run.Output.Split('\n').Single(l => l.StartsWith("EndlessDrive version ", StringComparison.Ordinal)).Split(' ')[2];
        Assert.Contains($"EndlessDrive-{version}-linux-x64", Path.GetFileName(archive));

        var entry = InstallDesktopEntry(game);
        Assert.Contains($"Exec={game}/EndlessDrive", entry);
        Assert.Contains($"Icon={game}/icon.png", entry);
    }

    private string Unpack(string archive)
    {
        var tar = Run("tar", null, "-xzf", archive, "-C", folder.Path);
        Assert.True(tar.ExitCode == 0, $"tar failed: {tar.Errors}");
        return Assert.Single(Directory.GetDirectories(folder.Path, "EndlessDrive-*"));
    }

    private string InstallDesktopEntry(string game)
    {
        var apps = folder.File("xdg");
        var run = Run(Path.Combine(game, "install-desktop-entry.sh"), apps);
        Assert.True(run.ExitCode == 0, $"the desktop entry was not installed: {run.Errors}");
        return File.ReadAllText(Path.Combine(apps, "applications", "endlessdrive.desktop"));
    }

    /// <summary>The test's environment with every folder that holds a dotnet program taken off the PATH.</summary>
    private static Dictionary<string, string?> WithoutDotnet()
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet")));
        return new Dictionary<string, string?>
        {
            ["PATH"] = string.Join(Path.PathSeparator, path),
            ["DOTNET_ROOT"] = null,
            ["DOTNET_HOST_PATH"] = null,
        };
    }

    private static (int ExitCode, string Errors) Run(string program, string? xdgDataHome, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (xdgDataHome != null) start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, errors.Result);
    }

    public void Dispose() => folder.Dispose();
}
