using System.Runtime.InteropServices;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// Tells, before any window is made, whether this machine has a screen to open one on. On Linux the
/// drawing library talks to an X server (directly or through XWayland); when none answers it would
/// go on anyway and crash, so the game asks the X library itself first.
/// </summary>
internal static partial class DisplayCheck
{
    public const string VirtualScreenHint =
        "To play or test without a screen, start the game under a virtual one: xvfb-run -a ./EndlessDrive " +
        "(from a clone: xvfb-run -a dotnet run -c Release --project src/Desktop).";

    /// <summary>Null when a window can be tried, else what is missing, in words for the player.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? LinuxProblem(Environment.GetEnvironmentVariable) : null;

    /// <summary>The Linux rules, with the environment passed in so that tests can vary it.</summary>
    internal static string? LinuxProblem(Func<string, string?> environment, Func<string, bool>? canConnect = null)
    {
        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set."
                : "DISPLAY is not set: the game draws through X11, and on a Wayland desktop that needs XWayland running.";
        }
        try
        {
            return (canConnect ?? CanOpenX)(display) ? null : $"the X display '{display}' (from DISPLAY) cannot be opened.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is missing: install it (Debian and Ubuntu: apt install libx11-6).";
        }
    }

    // An X server whose last client leaves resets itself and for a moment refuses new clients (a
    // virtual screen started by xvfb-run does). Closing the check's connection at once would make the
    // window's own connection, a moment later, fall into that reset; so it stays open until Release.
    private static IntPtr held;

    private static bool CanOpenX(string display)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) return false;
        Release();
        held = connection;
        return true;
    }

    /// <summary>Closes the connection the check kept open; call once the window has its own.</summary>
    public static void Release()
    {
        if (held == IntPtr.Zero) return;
        _ = XCloseDisplay(held);
        held = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
