using System.Runtime.InteropServices;

namespace EndlessDrive.Desktop.Diagnostics;

/// <summary>
/// Gives the pages that the C library's allocator keeps after they were freed back to the system,
/// once a minute, on a timer thread (never the frame's). On Linux the allocator keeps such pages in
/// the heaps of the threads that freed them: the cloud store's requests, the sound and the software
/// renderer's threads free memory all the time, and without this the resident memory of a long
/// session creeps up by a few megabytes a minute although nothing is held. Only with glibc, which
/// has <c>malloc_trim</c>; elsewhere this does nothing.
/// </summary>
internal sealed partial class NativeHeapTrim : IDisposable
{
    private readonly Timer? timer;

    private NativeHeapTrim(TimeSpan every) => timer = new Timer(_ => Trim(), null, every, every);

    /// <summary>Starts trimming once a minute where the C library can; null where it cannot.</summary>
    public static NativeHeapTrim? StartIfAvailable()
    {
        if (!OperatingSystem.IsLinux() || !Available()) return null;
        return new NativeHeapTrim(TimeSpan.FromMinutes(1));
    }

    private static bool Available()
    {
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Info("The C library has no malloc_trim (not glibc): freed native memory stays with the process.");
            return false;
        }
    }

    private static void Trim() => malloc_trim(0);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    public void Dispose() => timer?.Dispose();
}
