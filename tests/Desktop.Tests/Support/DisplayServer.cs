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
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Xvfb picks a free display number itself and writes it to the given descriptor.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            xvfb = Process.Start(start)!;
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            var line = xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
            {
                Problem = "Xvfb started but did not report a display";
                Stop();
                return;
            }
            Display = ":" + number;
            StartedHere = true;
        }
        catch (Win32Exception)
        {
            Problem = string.IsNullOrEmpty(existing) ? "DISPLAY is not set and Xvfb is not installed" : $"DISPLAY={existing} does not answer and Xvfb is not installed";
        }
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

    private void Stop()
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

    public void Dispose() => Stop();
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayServer>
{
    public const string Name = "window";
}
