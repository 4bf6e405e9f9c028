using System.Runtime.InteropServices;

namespace EndlessDrive.Desktop.Diagnostics;

/// <summary>
/// Once a minute, on a timer thread (never the frame's): collects the managed heap in the background,
/// then gives the pages that the C library's allocator keeps after they were freed back to the
/// system. Driving allocates next to nothing, but the cloud store's requests (the account's poll asks
/// once a second) leave some tens of kilobytes of garbage each, and every run leaves its buffers
/// (the ghost's track, the recording) to the old generation when the scene is loaded again; the
/// collector would let both pile up for many minutes. And on Linux the C allocator keeps freed pages
/// in the heaps of the threads that freed them (the cloud store, the sound, the software renderer).
/// Without this the resident memory of a long session creeps up by a few megabytes a minute although
/// nothing is held. A background collection pauses the frame only for its short young part; the
/// old generation is marked beside the game. The pages go back only with glibc, which has
/// <c>malloc_trim</c>; elsewhere only the collection runs.
/// </summary>
internal sealed partial class MemoryTrim : IDisposable
{
    private readonly Timer timer;
    private readonly bool native;

    private MemoryTrim(TimeSpan every, bool native)
    {
        this.native = native;
        timer = new Timer(_ => Trim(), null, every, every);
    }

    /// <summary>Starts trimming once a minute.</summary>
    public static MemoryTrim Start() => new(TimeSpan.FromMinutes(1), OperatingSystem.IsLinux() && Available());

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

    private void Trim()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        if (native) malloc_trim(0);
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);

    public void Dispose() => timer.Dispose();
}
