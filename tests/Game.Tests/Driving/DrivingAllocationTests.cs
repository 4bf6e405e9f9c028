namespace EndlessDrive.Game.Tests.Driving;

public class DrivingAllocationTests
{
    [Fact]
    public void Driving_and_rebuilding_the_hud_allocates_nothing_per_frame()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 0), 120f, keepSpeed: false);
        // Both ways once first, so what is made once on the first turn each way is not counted.
        w.Host.HoldKey(Key.Left, true);
        w.Host.Step(120);
        w.Host.HoldKey(Key.Left, false);
        w.Host.HoldKey(Key.Right, true);
        w.Host.Step(240);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 240; i++)
        {
            // Steer both ways so the heading, the limits and the hint all take their turn.
            if (i == 120)
            {
                w.Host.HoldKey(Key.Right, false);
                w.Host.HoldKey(Key.Left, true);
            }
            w.Host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_road_and_the_spawn_schedule_allocate_nothing_while_the_car_waits_in_the_menu()
    {
        var w = new DrivingWorld(generators: true);
        w.Host.RunFor(5f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFor(10f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
