using System.Runtime.InteropServices;

namespace EndlessDrive.Engine;

/// <summary>
/// Flushes a folder's entries to disk after a rename, so that the new name survives a power cut as
/// well as the new content. Only Unix-like systems allow it; elsewhere it does nothing.
/// </summary>
internal static class FolderSync
{
    private static bool unavailable = OperatingSystem.IsWindows();

    public static void Flush(string folder)
    {
        if (unavailable) return;
        try
        {
            var fd = Open(folder, 0);
            if (fd < 0) return;
            try { _ = Sync(fd); }
            finally { _ = Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Sync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}
