using EndlessDrive.Desktop.Window;

namespace EndlessDrive.Desktop;

internal static class Program
{
    public static int Main(string[] args)
    {
        // Before anything writes: the Windows build has no console of its own.
        if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
        return DesktopApp.Run(args);
    }
}
