using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using EndlessDrive.Desktop.Services;
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Desktop.Window;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The players' Windows archive, unpacked and started under Wine in a fresh prefix on a virtual
/// screen of its own: its switches, its picture against the Linux build's, a bot run that saves into
/// the Windows user's data folder, and the refusal of a second game on that folder. The archive is
/// named by ENDLESSDRIVE_WINDOWS_ARCHIVE, which the CI script sets after building it.
/// </summary>
// In the window collection although it brings its own screen: that collection's display is stopped
// once the collection is done, and a test process still holding a connection to it would be ended.
[Collection(WindowCollection.Name)]
public sealed class WineTests(WinePrefix wine, ITestOutputHelper output) : IClassFixture<WinePrefix>
{
    [SkippableTheory]
    [InlineData("--help", 0, "Usage: EndlessDrive")]
    [InlineData("--version", 0, "EndlessDrive version {version} on win-x64 (")]
    [InlineData("--no-such-switch", DesktopApp.UsageError, "unknown switch '--no-such-switch'")]
    public void The_switches_answer_on_the_console_with_their_exit_codes(string switchGiven, int exitCode, string text)
    {
        wine.Require();

        var run = wine.Run(switchGiven);

        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}, not {exitCode}\n{run.Output}\n{run.Errors}");
        Assert.Contains(text.Replace("{version}", DesktopDevice.BuildVersion, StringComparison.Ordinal), run.Output + run.Errors);
    }

    /// <summary>
    /// Both builds draw through Mesa's software renderer on one virtual screen, so a still scene is the
    /// same picture but for the odd pixel a driver rounds differently. On the road the traffic moves
    /// and in the menu the hero waves and says a line chosen at random, by the real time of each
    /// start, so there a share may differ; a window pushed down under a title bar, another font or a
    /// missing layer changes far more.
    /// </summary>
    [SkippableTheory]
    [InlineData("orientation", 0.001)]
    [InlineData("road-day", 0.02)]
    [InlineData("menu", 0.08)]
    public void A_picture_under_wine_is_the_one_the_linux_build_draws(string scene, double mayDiffer)
    {
        wine.Require();
        var windowsShot = Artifacts.PathOf($"wine-{scene}-windows.png");
        var linuxShot = Artifacts.PathOf($"wine-{scene}-linux.png");
        string[] chosen = scene == "menu" ? [] : ["--scene", scene];

        var windows = wine.Run([.. chosen, "--data-dir", $@"C:\{scene}-data", "--screenshot", WinePrefix.WindowsPath(windowsShot), "--frames", "20"]);
        var linux = wine.RunLinux([.. chosen, "--data-dir", wine.Folder.File($"{scene}-linux-data"), "--screenshot", linuxShot, "--frames", "20"]);

        var w = windows.Screenshot(windowsShot, output);
        var l = linux.Screenshot(linuxShot, output);
        Assert.Contains("Screen font: DejaVuSans with DejaVuSans-Bold", windows.Output);
        Assert.Equal((l.Width, l.Height), (w.Width, w.Height));
        var (distinct, commonest) = w.ColourSpread();
        Assert.True(distinct > 64 && commonest < 0.9, $"nothing was drawn under Wine: {distinct} colours, the commonest on {commonest:P0}");
        // The clouds sail on the game's clock, which a run of 20 frames moves on by its own frame
        // times, so in the still scene the band they sail in is left out; the rest must match.
        var (skyFrom, skyTo) = scene == "orientation" ? (w.Height * 15 / 100, w.Height * 40 / 100) : (0, 0);
        var differing = 0;
        var compared = 0;
        for (var y = 0; y < w.Height; y++)
            for (var x = 0; x < w.Width; x++)
            {
                if (y >= skyFrom && y < skyTo) continue;
                compared++;
                var (a, b) = (w[x, y], l[x, y]);
                if (Math.Abs(a.R - b.R) > 8 || Math.Abs(a.G - b.G) > 8 || Math.Abs(a.B - b.B) > 8) differing++;
            }
        var share = differing / (double)compared;
        output.WriteLine($"{differing} pixels differ ({share:P3})");
        Assert.True(share <= mayDiffer, $"{share:P2} of the pixels differ between {windowsShot} and {linuxShot}");
    }

    [SkippableFact]
    public void A_bot_run_saves_its_coins_in_the_windows_users_folder_and_a_second_game_is_refused()
    {
        wine.Require();
        using var game = wine.Start("--bot");
        Assert.True(game.WaitFor("The automatic player is playing.", WinePrefix.Stall), "the bot did not start:\n" + game.Output);
        var folderLine = game.Output.Split('\n').Select(l => l.Trim()).First(l => l.StartsWith("Data folder: ", StringComparison.Ordinal));
        var folder = folderLine["Data folder: ".Length..];
        Assert.Matches(@"^C:\\users\\[^\\]+\\AppData\\Local\\EndlessDrive$", folder);

        // A second start on that folder, named outright, leaves at once with the small window saying why
        // (without --data-dir it would play as player 2 in a profile of its own).
        var shot = Artifacts.PathOf("wine-second-instance.png");
        var second = wine.Run("--data-dir", folder, "--screenshot", WinePrefix.WindowsPath(shot), "--frames", "5");
        Assert.True(second.ExitCode == DesktopApp.DataFolderInUse, $"exit code {second.ExitCode}\n{second.Output}\n{second.Errors}");
        Assert.True(File.Exists(shot), "the second game showed no window");
        Assert.True(PngImage.Load(shot).ColourSpread().Distinct > 8, "the second game's window is blank");

        // Coins are banked as they are picked up; the run is watched for as long as the game makes progress.
        Assert.True(game.WaitFor(l => l.StartsWith("bot: game over seen", StringComparison.Ordinal) && !l.EndsWith(" with 0 coins", StringComparison.Ordinal), WinePrefix.Stall),
            "no run with coins ended:\n" + game.Output);
        var prefs = wine.HostPath(folder + @"\prefs.json");
        var coins = 0;
        Assert.True(game.WaitUntil(() => (coins = SavedCoins(prefs)) > 0, WinePrefix.Stall), $"no coins saved in {prefs}\n{game.Output}");
        output.WriteLine($"{coins} coins saved in {prefs}");
    }

    private static int SavedCoins(string prefs)
    {
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(prefs));
            return json.RootElement.GetProperty("ints").TryGetProperty("coins", out var coins) ? coins.GetInt32() : 0;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return 0;
        }
    }
}

/// <summary>
/// One Windows archive unpacked into a fresh Wine prefix, with a virtual screen larger than the game's
/// window (Wine's title bar would otherwise push the window's bottom rows off a 1280x720 screen).
/// Everything it starts (Xvfb, the prefix's wineserver) ends with it.
/// </summary>
public sealed class WinePrefix : IDisposable
{
    public const string ArchiveVariable = "ENDLESSDRIVE_WINDOWS_ARCHIVE";

    /// <summary>How long a run may go without writing a line before it counts as stuck.</summary>
    public static readonly TimeSpan Stall = TimeSpan.FromSeconds(90);

    private readonly string? problem;
    private readonly Process? xvfb;
    private readonly string prefix = "";
    private readonly string game = "";
    private readonly string display = "";

    public WinePrefix()
    {
        var archive = Environment.GetEnvironmentVariable(ArchiveVariable);
        if (!OperatingSystem.IsLinux()) problem = "the Windows archive is started under Wine on Linux";
        else if (string.IsNullOrEmpty(archive)) problem = $"no Windows archive to try: run ./build/release.sh win-x64 and set {ArchiveVariable} to the .zip it made";
        else if (!OnPath("wine")) problem = "Wine is not installed (Debian: apt-get install --no-install-recommends wine wine64)";
        else if (!OnPath("Xvfb")) problem = "Xvfb is not installed (Debian: apt-get install xvfb)";
        if (problem != null) return;

        ZipFile.ExtractToDirectory(archive!, Folder.Path);
        game = Directory.GetDirectories(Folder.Path, "EndlessDrive-*").Single();
        prefix = Folder.File("prefix");
        (xvfb, display) = StartXvfb();
        if (xvfb == null)
        {
            problem = "Xvfb could not start on a free display";
            return;
        }
        // The first start makes the prefix; a Wine that cannot run a 64-bit program says so here.
        var boot = Run("--version");
        if (boot.ExitCode != 0) problem = $"Wine could not start the game (exit code {boot.ExitCode}): {boot.Output} {boot.Errors}".Trim();
    }

    public TempFolder Folder { get; } = new();

    /// <summary>Returns when Wine runs the archive; else skips the test with the reason, or fails it on CI.</summary>
    public void Require()
    {
        if (problem == null) return;
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail($"The Windows archive cannot be tried: {problem}. On CI it must be.");
        throw new SkipException($"The Windows archive cannot be tried: {problem}.");
    }

    /// <summary>A file of this machine as the Windows program sees it (Wine's Z: drive is the root).</summary>
    public static string WindowsPath(string unixPath) => "Z:" + unixPath.Replace('/', '\\');

    /// <summary>A path on the prefix's C: drive as a file of this machine.</summary>
    public string HostPath(string windowsPath)
    {
        Assert.StartsWith(@"C:\", windowsPath, StringComparison.OrdinalIgnoreCase);
        return Path.Combine(prefix, "drive_c", windowsPath[3..].Replace('\\', '/'));
    }

    public RunResult Run(params string[] args) => Wait(StartInfo("wine", [Path.Combine(game, "EndlessDrive.exe"), .. args]));

    /// <summary>The framework-dependent Linux build beside the tests, on the same virtual screen.</summary>
    public RunResult RunLinux(params string[] args) =>
        Wait(StartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [GameProcess.Executable, .. args]));

    public WineGame Start(params string[] args) => new(StartInfo("wine", [Path.Combine(game, "EndlessDrive.exe"), .. args]));

    private ProcessStartInfo StartInfo(string program, string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = game,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ENDLESSDRIVE_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        start.Environment["WINEPREFIX"] = prefix;
        start.Environment["WINEARCH"] = "win64";
        // Quiet, and no offer to install .NET or a browser engine into the prefix.
        start.Environment["WINEDEBUG"] = "-all";
        start.Environment["WINEDLLOVERRIDES"] = "mscoree,mshtml=";
        return start;
    }

    private static RunResult Wait(ProcessStartInfo start)
    {
        using var game = new WineGame(start);
        if (!game.WaitForExit(Stall)) Assert.Fail($"the game made no progress for {Stall.TotalSeconds} s: {string.Join(' ', start.ArgumentList)}\n{game.Output}");
        return new RunResult(game.ExitCode, game.Output, game.Errors);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    private static (Process?, string) StartXvfb()
    {
        var first = 900 + Environment.ProcessId % 90;
        for (var n = first; n < first + 40; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1600x1000x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var name = $":{n}";
            for (var tries = 0; tries < 400 && !process.HasExited; tries++)
            {
                if (DisplayCheck.LinuxProblem(k => k == "DISPLAY" ? name : null) == null)
                {
                    // The check keeps its connection open; the test process must not hold one to a
                    // server it stops later, or the X library ends the process when the server goes.
                    DisplayCheck.Release();
                    return (process, name);
                }
                Thread.Sleep(50);
            }
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
        return (null, "");
    }

    /// <summary>Asks Xvfb to end (it then removes its lock file and socket), and kills it only when it will not.</summary>
    private void StopXvfb()
    {
        if (xvfb == null) return;
        if (!xvfb.HasExited)
        {
            using (var term = Process.Start("kill", ["-TERM", xvfb.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            if (!xvfb.WaitForExit(5_000)) xvfb.Kill();
        }
        xvfb.Dispose();
    }

    public void Dispose()
    {
        if (prefix.Length > 0 && Directory.Exists(prefix))
        {
            // Ends this prefix's server and whatever still runs in it; other prefixes are not touched.
            var stop = new ProcessStartInfo("wineserver") { UseShellExecute = false };
            stop.ArgumentList.Add("-k");
            stop.Environment["WINEPREFIX"] = prefix;
            try { Process.Start(stop)?.WaitForExit(10_000); }
            catch (System.ComponentModel.Win32Exception) { /* no wineserver on the PATH: nothing runs */ }
        }
        StopXvfb();
        Folder.Dispose();
    }
}

/// <summary>A game started under Wine, watched line by line; killed with its children when disposed.</summary>
public sealed class WineGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder errors = new();
    private DateTime lastLine = DateTime.UtcNow;

    public WineGame(ProcessStartInfo start)
    {
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Add(output, e.Data);
        process.ErrorDataReceived += (_, e) => Add(errors, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public string Errors
    {
        get { lock (output) return errors.ToString(); }
    }

    public int ExitCode => process.ExitCode;

    private void Add(StringBuilder to, string? line)
    {
        if (line == null) return;
        lock (output)
        {
            to.AppendLine(line);
            lastLine = DateTime.UtcNow;
        }
    }

    private bool Stalled(TimeSpan stall)
    {
        lock (output) return DateTime.UtcNow - lastLine > stall;
    }

    /// <summary>Waits for the end; false when the game wrote nothing for <paramref name="stall"/>.</summary>
    public bool WaitForExit(TimeSpan stall)
    {
        while (!process.WaitForExit(200))
            if (Stalled(stall)) return false;
        // The last lines may still be in the pipe. Wine's own helpers (its server, a crash
        // debugger it starts by itself) can inherit the pipe and hold it open after the game has
        // gone, so the wait for its end is bounded: what arrived by then is the output.
        Task.Run(() => process.WaitForExit()).Wait(TimeSpan.FromSeconds(10));
        return true;
    }

    public bool WaitFor(string line, TimeSpan stall) => WaitFor(l => l.Trim() == line, stall);

    /// <summary>Waits for a line the test looks for; false when the game ended or went quiet for <paramref name="stall"/> first.</summary>
    public bool WaitFor(Func<string, bool> line, TimeSpan stall) =>
        WaitUntil(() => Output.Split('\n').Any(l => line(l.TrimEnd('\r'))), stall);

    /// <summary>Waits until the condition holds, as long as the game runs and keeps writing.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan stall)
    {
        while (true)
        {
            if (condition()) return true;
            if (process.HasExited || Stalled(stall)) return condition();
            Thread.Sleep(200);
        }
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        process.Dispose();
    }
}
