/*
 * Lets a launched menu settle for three seconds, then steps 600 frames and prints each one whose
 * step allocated managed memory on this thread, asserting nothing.
 */
namespace EndlessDrive.Game.Tests.Shell;

public class ScratchAlloc
{
    [Fact]
    public void Scratch()
    {
        var w = new MenuWorld();
        w.RunFor(3f);
        for (var i = 0; i < 600; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.Host.Step();
            var d = GC.GetAllocatedBytesForCurrentThread() - before;
            if (d > 0) Console.WriteLine($"frame {i} t={Time.time:F3} bytes {d} timers {w.Host.Runtime.PendingTimedCalls} routines {w.Host.Runtime.RunningRoutines}");
        }
    }
}
