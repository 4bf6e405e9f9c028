using System.Diagnostics;
using System.Text;

namespace EndlessDrive.Desktop.Tests.Support;

public sealed record RunResult(int ExitCode, string Output, string Errors)
{
    /// <summary>The picture a screenshot run left, after checking that the run ended well and took it.</summary>
    public PngImage Screenshot(string shot, Xunit.Abstractions.ITestOutputHelper output)
    {
        Xunit.Assert.True(ExitCode == 0, $"exit code {ExitCode}\n{Errors}");
        Xunit.Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        output.WriteLine($"screenshot: {shot}");
        return PngImage.Load(shot);
    }
}

/// <summary>Runs the built executable as a player would start it, with a clean environment of settings.</summary>
public static class GameProcess
{
    /// <summary>
    /// A guard against a hung window, not a measure of speed: a run fails only when it has written
    /// nothing for this long. A game taking a screenshot reports its frame count every few seconds,
    /// the automatic player reports each step, so a busy machine makes a run slower, never red.
    /// </summary>
    public static readonly TimeSpan Stall = TimeSpan.FromMinutes(2);

    public static string Executable
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "EndlessDrive.dll");
            Assert.True(File.Exists(path), $"the executable was not built next to the tests: {path}");
            return path;
        }
    }

    /// <summary>Runs on the test display, or with no display at all when it is null.</summary>
    public static RunResult Run(DisplayServer? display, params string[] args) =>
        RunOn(display?.Display, display is { StartedHere: true }, args);

    /// <summary>Runs with DISPLAY set to the given text (or unset when null), whether or not a server answers there.</summary>
    public static RunResult RunWithDisplayVariable(string? display, params string[] args) => RunOn(display, false, args);

    /// <summary>Runs another program (an unpacked release, say) on the test display; <paramref name="environment"/> sets or, with null, removes variables.</summary>
    public static RunResult RunProgram(string program, DisplayServer display, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunProgram(program, display.Display, display.StartedHere, environment, args);

    /// <summary>Runs the game with no display and the given variables set or, with null, removed.</summary>
    public static RunResult RunWithEnvironment(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunProgram(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", null, false, environment, [Executable, .. args]);

    private static RunResult RunProgram(string program, string? display, bool softwareOpenGl, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var start = StartInfo(program, args, display, softwareOpenGl);
        foreach (var (key, value) in environment)
        {
            if (value == null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }
        return Wait(start, args);
    }

    private static RunResult RunOn(string? display, bool softwareOpenGl, string[] args) =>
        Wait(StartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [Executable, .. args], display, softwareOpenGl), args);

    private static ProcessStartInfo StartInfo(string program, string[] args, string? display, bool softwareOpenGl)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ENDLESSDRIVE_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        if (display != null) start.Environment["DISPLAY"] = display;
        else start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (softwareOpenGl) start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        return start;
    }

    private static RunResult Wait(ProcessStartInfo start, string[] args)
    {
        using var process = new Process { StartInfo = start };
        var output = new StringBuilder();
        var errors = new StringBuilder();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!Progress.WaitForExit(process, () => { lock (output) lock (errors) return output.Length + errors.Length; }, Stall))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game wrote nothing for {Stall.TotalSeconds:0} s and was stopped: {string.Join(' ', args)}\n{output}\n{errors}");
        }
        process.WaitForExit();
        lock (output) lock (errors) return new RunResult(process.ExitCode, output.ToString(), errors.ToString());
    }
}

/// <summary>A game started in the background, for tests that need two at once or a kill at a chosen moment.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();

    public RunningGame(DisplayServer display, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(GameProcess.Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ENDLESSDRIVE_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        start.Environment["DISPLAY"] = display.Display;
        if (display.StartedHere) start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    /// <summary>
    /// Waits until the game has written the text (or has ended); true when it did. It gives up only
    /// when the game has written nothing at all for <paramref name="stall"/>.
    /// </summary>
    public bool WaitFor(string text, TimeSpan stall)
    {
        var watch = new Progress(() => Output.Length, stall);
        while (!watch.Stalled())
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    /// <summary>Ends the game the hard way (SIGKILL on Unix): no clean-up of any kind runs.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    /// <summary>Asks the game to stop as the system does (SIGTERM) and waits for it to end.</summary>
    public void Terminate()
    {
        using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        Assert.True(Progress.WaitForExit(process, () => Output.Length, GameProcess.Stall), "the game did not stop on SIGTERM");
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
