namespace EndlessDrive.Desktop.Diagnostics;

/// <summary>
/// Measures what the frame loop allocates once warm (the hidden --check-allocations switch): the
/// bytes allocated on the main thread over a run of frames, written to the log.
/// </summary>
internal sealed class AllocationProbe(int warmFrames, int measuredFrames)
{
    public const string LogPrefix = "Frame loop allocations:";
    private long startBytes;

    public void AtFrameStart(int frame)
    {
        if (frame == warmFrames) startBytes = GC.GetAllocatedBytesForCurrentThread();
        else if (frame == warmFrames + measuredFrames)
            Log.Info($"{LogPrefix} {GC.GetAllocatedBytesForCurrentThread() - startBytes} bytes in {measuredFrames} frames");
    }
}
