using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// The Windows executable is a window program, so a double-click opens no console beside the game.
/// Started from a console, it borrows that console for its text (the answers to --help and
/// --version, the log lines); started with its output redirected, it keeps the handles it was given.
/// </summary>
[SupportedOSPlatform("windows")]
internal static partial class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutputHandle = -11;

    public static void AttachToParent()
    {
        // Output sent to a pipe or a file by whoever started the game stays there: attaching would put
        // the console in its place.
        if (Usable(GetStdHandle(StdOutputHandle))) return;
        // Nothing has written yet, so the console's streams, made at the first write, take the parent's
        // console. Fails where no parent has one (a double-click): then there is nowhere to write, as intended.
        AttachConsole(AttachParentProcess);
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);
}
