namespace EndlessDrive.Game.Tests.Shell;

public class MenuAllocationTests
{
    [Fact]
    public void TheMenuAllocatesNothingPerFrameOnceWarm()
    {
        var w = new MenuWorld();
        w.RunFor(3f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Step(240);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 240.0;

        Assert.Equal(0, perFrame);
    }
}
