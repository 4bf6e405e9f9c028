namespace EndlessDrive.Game.Tests.Shell;

public class MenuAllocationTests
{
    [Fact]
    public void The_menu_allocates_nothing_per_frame_once_warm()
    {
        var w = new MenuWorld();
        // The road's obstacle spawner waits on fresh timers between its spawns; it is not the menu's.
        EngineObject.Destroy(GameObject.Find("Generators"));
        w.RunFor(3f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Step(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
