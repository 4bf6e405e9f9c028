using System.ComponentModel;
using System.Diagnostics;
using EndlessDrive.Desktop.Window;

namespace EndlessDrive.Desktop.Tests.Support;

/// <summary>
/// A display for the window tests: the one in DISPLAY when it answers, else a private Xvfb started
/// for the run and stopped after it. Without either a window test fails on CI (CI=true) and is
/// skipped elsewhere.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private readonly Process? xvfb;

    public DisplayServer()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && DisplayCheck.Problem() == null)
        {
            Display = existing;
            return;
        }
        try
        {
            (xvfb, Display, Problem) = StartXvfb();
            StartedHere = Display != null;
        }
        catch (Win32Exception)
        {
            Problem = string.IsNullOrEmpty(existing) ? "DISPLAY is not set and Xvfb is not installed" : $"DISPLAY={existing} does not answer and Xvfb is not installed";
        }
    }

    /// <summary>
    /// Starts Xvfb on a display number no other server holds. The number is chosen as xvfb-run does,
    /// by the server's lock file, and not with -displayfd: servers started that way at the same
    /// moment by other test runs on this machine can end up sharing a number, and the tests then
    /// draw on a server that goes away under them.
    /// </summary>
    private static (Process?, string?, string?) StartXvfb()
    {
        var first = 100 + Environment.ProcessId % 800;
        for (var n = first; n < first + 40; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -noreset: the server must not reset between one game's window and the next one's.
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            var display = $":{n}";
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(20))
            {
                // Another server took the number first: this one gives up at once; try the next.
                if (process.HasExited) break;
                if (DisplayCheck.LinuxProblem(k => k == "DISPLAY" ? display : null) == null) return (process, display, null);
                Thread.Sleep(50);
            }
            Stop(process);
        }
        return (null, null, "Xvfb could not start on a free display");
    }

    /// <summary>The display to open windows on, or null.</summary>
    public string? Display { get; }

    /// <summary>True for a private Xvfb, which has no GPU: the game then draws with software OpenGL.</summary>
    public bool StartedHere { get; }

    public string? Problem { get; }

    /// <summary>
    /// Returns when a window can be opened. Otherwise the calling test (a skippable one) is reported
    /// as skipped with the reason, or fails on CI (CI=true), where the window tests must run.
    /// </summary>
    public void Require()
    {
        if (Display != null) return;
        var message = $"No display for the window tests: {Problem}.";
        if (Environment.GetEnvironmentVariable("CI") == "true") Assert.Fail(message + " On CI the window tests must run: install Xvfb.");
        throw new SkipException(message + " Install Xvfb (Debian: apt install xvfb) to run them.");
    }

    private static void Stop(Process? xvfb)
    {
        if (xvfb == null) return;
        try
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
                xvfb.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        xvfb.Dispose();
    }

    public void Dispose() => Stop(xvfb);
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "window";
}
