/*
 * Checks packed releases from the outside, one test per platform, the Mac one run once for each
 * processor. A test first gets its archive's path from an environment variable; when none is
 * given, Missing fails the test on CI and skips it elsewhere. The archive is then unpacked into
 * the instance's own temporary folder, its files are checked, and AssertShippedTexts reads the two
 * text files. Only the Linux test goes on to start the unpacked game and its desktop entry
 * scripts, through GameProcess and Run. The Windows test starts the game built with the tests
 * instead, to get an icon to compare with.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using EndlessDrive.Desktop.Services;
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Desktop.Window;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The players' archives made by build/release.sh. The Linux one is unpacked in a fresh folder and
/// started as a player starts it: no .NET on the PATH, on the test display, judged by its screenshot.
/// The Windows and Mac ones are read without starting them: executable headers, icons, bundle keys.
/// The CI script sets ENDLESSDRIVE_RELEASE_ARCHIVE (Linux), ENDLESSDRIVE_WINDOWS_ARCHIVE and
/// ENDLESSDRIVE_MAC_ARCHIVES (both Mac ones, separated by ':') after building them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReleaseArchiveTests(DisplayServer display, ITestOutputHelper output) : IDisposable
{
    public const string ArchiveVariable = "ENDLESSDRIVE_RELEASE_ARCHIVE";
    public const string MacArchivesVariable = "ENDLESSDRIVE_MAC_ARCHIVES";

    /// <summary>What every archive carries beside the game, wherever the platform puts the game itself.</summary>
    private static readonly string[] Shipped = ["README.txt", "THIRD-PARTY-NOTICES.txt"];
    /// <summary>
    /// Looked for next to the executable, which on a Mac is inside the bundle's MacOS folder, while
    /// Shipped lies at the top of the archive. The notices are in both lists, so a Mac archive must
    /// carry them in both places.
    /// </summary>
    private static readonly string[] BesideTheGame = ["appsettings.json", "THIRD-PARTY-NOTICES.txt", "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf", "fonts/DejaVu-LICENSE.txt"];
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so two cases never unpack into
    /// the same folder.
    /// </summary>
    private readonly TempFolder folder = new();

    [SkippableFact]
    public void The_linux_archive_unpacked_starts_without_dotnet_draws_the_menu_and_installs_its_desktop_entry()
    {
        // This comes before the archive is looked up: on CI a missing archive fails the test, and
        // another system has to skip here first.
        if (!OperatingSystem.IsLinux()) throw new SkipException("the Linux archive starts on Linux");
        var archive = Archive(ArchiveVariable, "linux-x64", ".tar.gz");
        display.Require();

        var game = Unpack(archive);
        string[] files = ["EndlessDrive", "libraylib.so", "icon.png", "endlessdrive.desktop", "install-desktop-entry.sh", "uninstall-desktop-entry.sh", .. Shipped, .. BesideTheGame];
        foreach (var file in files)
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive lacks {file}");
        // File.Exists says nothing about permissions, and a game or script that lost its execute
        // bit in the archive could not be started by a player.
        foreach (var script in new[] { "EndlessDrive", "install-desktop-entry.sh", "uninstall-desktop-entry.sh" })
            Assert.True(File.GetUnixFileMode(Path.Combine(game, script)).HasFlag(UnixFileMode.UserExecute), $"{script} is not executable");
        var icon = PngImage.Load(Path.Combine(game, "icon.png"));
        Assert.Equal((WindowIcon.LargeSize, WindowIcon.LargeSize), (icon.Width, icon.Height));
        AssertShippedTexts(game, "linux-x64");

        var shot = Artifacts.PathOf("release-linux-x64.png");
        // The saves go into the temporary folder and the run ends by itself after three seconds,
        // so the test neither touches a player's data nor has to close the window.
        var run = GameProcess.RunProgram(Path.Combine(game, "EndlessDrive"), display, WithoutDotnet(),
            "--data-dir", folder.File("data"), "--screenshot", shot, "--seconds", "3");
        output.WriteLine(run.Output);

        // Checked before the log and the picture, so that a crash is reported with its output and
        // not as a missing line or screenshot.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Errors}");
        // Built without an update address, the release never asks its own store, which would only
        // ever name this very version, and says so.
        Assert.Contains("This release has no update address (Cloud:VersionUrl)", run.Output);
        Assert.Contains("Version Checker: no version address is configured; the check is skipped.", run.Output);
        // An empty window would be one colour on 100 % of the pixels; a drawn menu must have more
        // than 64 colours, with none on 90 % or more.
        var (distinct, commonest) = PngImage.Load(shot).ColourSpread();
        Assert.True(distinct > 64 && commonest < 0.9, $"the menu was not drawn: {distinct} colours, the commonest on {commonest:P0}");
        // The archive's name carries the version the game reports.
        var version = run.Output.Split('\n').Single(l => l.StartsWith("EndlessDrive version ", StringComparison.Ordinal)).Split(' ')[2];
        // The third word of the line "EndlessDrive version 1.2.3" is "1.2.3", so the file name
        // would have to contain "EndlessDrive-1.2.3-linux-x64". Single makes the test fail when
        // the game prints no such line or more than one.
        Assert.Contains($"EndlessDrive-{version}-linux-x64", Path.GetFileName(archive));

        // Unpacked in a folder with a space: the entry's command line is quoted, its folder and icon are plain.
        var apps = folder.File("xdg");
        var entryPath = Path.Combine(apps, "applications", "endlessdrive.desktop");
        // The script gets the temporary folder as XDG_DATA_HOME, which keeps the entry out of the
        // real applications menu of whoever runs the test.
        var installed = Run(Path.Combine(game, "install-desktop-entry.sh"), apps);
        Assert.True(installed.ExitCode == 0, $"the desktop entry was not installed: {installed.Errors}");
        var entry = File.ReadAllLines(entryPath);
        Assert.Contains($"Exec=\"{game}/EndlessDrive\"", entry);
        Assert.Contains($"Path={game}", entry);
        Assert.Contains($"Icon={game}/icon.png", entry);
        // The same XDG_DATA_HOME as for the installation, or the script would look for the entry
        // elsewhere. The entry's lines were read before this, as the file must now be gone.
        var removed = Run(Path.Combine(game, "uninstall-desktop-entry.sh"), apps);
        Assert.True(removed.ExitCode == 0 && !File.Exists(entryPath), $"the desktop entry was not removed: {removed.Errors}");
    }

    [SkippableFact]
    public void The_windows_executable_is_a_window_program_with_the_games_icon_in_every_size()
    {
        var archive = Archive(WinePrefix.ArchiveVariable, "win-x64", ".zip");
        ZipFile.ExtractToDirectory(archive, folder.Path);
        var game = Assert.Single(Directory.GetDirectories(folder.Path, "EndlessDrive-*"));
        string[] files = ["EndlessDrive.exe", "raylib.dll", "e_sqlite3.dll", .. Shipped, .. BesideTheGame];
        foreach (var file in files)
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive lacks {file}");
        AssertShippedTexts(game, "win-x64");

        // The headers are parsed as plain bytes, so this test needs neither Windows nor Wine.
        var (subsystem, resources) = ExecutableHeaders.ReadPe(Path.Combine(game, "EndlessDrive.exe"));

        // A console program would open a console window beside the game when double-clicked.
        Assert.Equal(Subsystem.WindowsGui, subsystem);
        // Windows keeps an icon in two kinds of resource: one group that lists widths and ids, and
        // a separate image for each id. The group is read first, and its ids then lead to the
        // images in the dictionary.
        var group = ExecutableHeaders.IconGroup(Assert.Single(resources, r => r.Type == ExecutableHeaders.IconGroupResource).Data);
        var icons = resources.Where(r => r.Type == ExecutableHeaders.IconResource).ToDictionary(r => r.Id, r => r.Data);
        // The very images the game draws today: the build embedded the game's icon, not the SDK's.
        var ico = folder.File("drawn.ico");
        var drawn = GameProcess.RunWithDisplayVariable(null, "--write-icon", ico);
        Assert.True(drawn.ExitCode == 0, drawn.Errors);
        var expected = ExecutableHeaders.IcoImages(File.ReadAllBytes(ico));
        // Compares the order as well as the sizes, which the pairing by position below relies on.
        Assert.Equal(WindowIcon.WindowsSizes, group.Select(g => g.Width));
        foreach (var ((width, id), (size, png)) in group.Zip(expected))
        {
            // A group may name an id that has no image behind it; the lookup reports that by its
            // number instead of throwing.
            Assert.True(icons.TryGetValue(id, out var embedded), $"the group names icon {id}, which is missing");
            Assert.Equal(size, width);
            Assert.True(png.AsSpan().SequenceEqual(embedded), $"the {width} px icon is not the game's");
        }
    }

    [SkippableTheory]
    [InlineData("osx-arm64", ExecutableHeaders.MachOArm64)]
    [InlineData("osx-x64", ExecutableHeaders.MachOX64)]
    public void The_mac_app_names_its_icon_and_holds_code_for_its_processor_only(string rid, int processor)
    {
        var archives = Environment.GetEnvironmentVariable(MacArchivesVariable) ?? "";
        // The ending picks the archive for this processor out of the list: "-osx-x64.zip" does not
        // match the arm64 one. An unset variable gives an empty list and so null, for which
        // Missing throws; past it the path is not null.
        var archive = archives.Split(':').FirstOrDefault(a => a.EndsWith($"-{rid}.zip", StringComparison.Ordinal));
        if (archive == null) Missing($"no {rid} archive to read: run ./build/release.sh {rid} and list its .zip in {MacArchivesVariable}.");
        using (var zip = ZipFile.OpenRead(archive!))
        {
            // A zip keeps Unix permissions; without them Finder cannot start the game.
            var executable = Assert.Single(zip.Entries, e => e.FullName.EndsWith(".app/Contents/MacOS/EndlessDrive", StringComparison.Ordinal));
            // The upper 16 bits of the attributes hold the Unix mode, and 0x40 is the owner's
            // execute bit (octal 100). Mode 755 is 0x1ED and has it; mode 644 is 0x1A4 and does
            // not. It is read from the zip entry, so the check also works where the file system
            // has no such bit.
            Assert.True(((executable.ExternalAttributes >> 16) & 0x40) != 0, "the app's executable is not executable in the zip");
        }
        ZipFile.ExtractToDirectory(archive!, folder.Path);
        var top = Assert.Single(Directory.GetDirectories(folder.Path, "EndlessDrive-*"));
        AssertShippedTexts(top, rid);
        var contents = Path.Combine(top, "EndlessDrive.app", "Contents");
        var plist = File.ReadAllText(Path.Combine(contents, "Info.plist"));

        // Takes the string that directly follows the key in the plist. A missing key gives an
        // empty string, which then fails the comparison with the expected value.
        string Key(string key) => Regex.Match(plist, $@"<key>{key}</key>\s*<string>([^<]*)</string>") is { Success: true } m ? m.Groups[1].Value : "";
        Assert.Equal("EndlessDrive", Key("CFBundleExecutable"));
        Assert.Equal(DesktopDevice.BuildVersion, Key("CFBundleShortVersionString"));
        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", Key("CFBundleIconFile")));
        // An .icns file starts with the four letters "icns", followed by the length of the whole
        // file as a big-endian integer. Comparing that with the real length also catches a file
        // that was cut short.
        Assert.True(icns.AsSpan(0, 4).SequenceEqual("icns"u8) && System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)) == icns.Length,
            "the bundle's icon is not an .icns file");
        var macOs = Path.Combine(contents, "MacOS");
        foreach (var file in BesideTheGame) Assert.True(File.Exists(Path.Combine(macOs, file)), $"the app lacks {file}");
        // The executable has no extension for the search pattern to find, so it is added by name.
        var binaries = new[] { "EndlessDrive" }.Concat(Directory.GetFiles(macOs, "*.dylib").Select(Path.GetFileName)).ToList();
        Assert.Contains("libraylib.dylib", binaries);
        // The list must hold exactly this one processor: a library for the other one fails, and so
        // does a universal binary with code for both.
        foreach (var binary in binaries)
            Assert.Equal([processor], ExecutableHeaders.MachOProcessors(Path.Combine(macOs, binary!)));
    }

    /// <summary>The players' README names this build's version and platform; the notices name the runtime and the font.</summary>
    private static void AssertShippedTexts(string top, string rid)
    {
        var readme = File.ReadAllText(Path.Combine(top, "README.txt"));
        Assert.Contains($"version {DesktopDevice.BuildVersion}", readme);
        Assert.Contains(rid, readme);
        Assert.DoesNotContain("@", readme.Replace("@users", "", StringComparison.Ordinal));
        var notices = File.ReadAllText(Path.Combine(top, "THIRD-PARTY-NOTICES.txt"));
        // The space after the package names makes the match end there: "Raylib-cs " is not found
        // in a longer name that merely begins the same way.
        foreach (var part in new[] { "Microsoft.NETCore.App.Runtime ", "Raylib-cs ", "SQLitePCLRaw.lib.e_sqlite3 ", "DejaVu Sans" })
            Assert.Contains(part, notices);
    }

    /// <summary>
    /// Returns the path as the variable gives it, without checking that the file exists. It is not
    /// null or empty, because Missing throws in both of its cases.
    /// </summary>
    private static string Archive(string variable, string rid, string extension)
    {
        var archive = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(archive)) Missing($"no release archive to try: run ./build/release.sh {rid} and set {variable} to the {extension} it made.");
        return archive!;
    }

    /// <summary>
    /// Does not return: Assert.Fail throws on CI, where the archives are expected, and the skip is
    /// thrown everywhere else. Callers rely on this when they use the path afterwards.
    /// </summary>
    private static void Missing(string message)
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(message);
        throw new SkipException(message);
    }

    private string Unpack(string archive)
    {
        // The spaces are deliberate: they show whether the game and its scripts cope with such a
        // path, and the desktop entry's quoting is checked against it.
        var into = folder.File("Games and more");
        Directory.CreateDirectory(into);
        var tar = Run("tar", null, "-xzf", archive, "-C", into);
        Assert.True(tar.ExitCode == 0, $"tar failed: {tar.Errors}");
        return Assert.Single(Directory.GetDirectories(into, "EndlessDrive-*"));
    }

    /// <summary>The test's environment with every folder that holds a dotnet program taken off the PATH.</summary>
    private static Dictionary<string, string?> WithoutDotnet()
    {
        // A folder goes as a whole, with whatever other programs it holds. Of
        // "/usr/bin:/opt/dotnet", with a dotnet file in the second only, "/usr/bin" is left. Empty
        // parts are dropped too, since Unix reads them as the current folder.
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0 && !File.Exists(Path.Combine(d, "dotnet")));
        // A .NET program can also find an installed runtime through DOTNET_ROOT, so changing the
        // PATH alone would not be enough.
        return new Dictionary<string, string?>
        {
            ["PATH"] = string.Join(Path.PathSeparator, path),
            ["DOTNET_ROOT"] = null,
            ["DOTNET_HOST_PATH"] = null,
        };
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code and error text; the standard output is
    /// thrown away. A null xdgDataHome leaves the inherited variable as it is. There is no time
    /// limit, so a program that hangs holds up the test.
    /// </summary>
    private static (int ExitCode, string Errors) Run(string program, string? xdgDataHome, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        if (xdgDataHome != null) start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        using var p = Process.Start(start)!;
        // Both pipes must be emptied while the program runs. Reading one to its end and then the
        // other could deadlock: the program would block on the full second pipe and never close
        // the first.
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, errors.Result);
    }

    public void Dispose() => folder.Dispose();
}
