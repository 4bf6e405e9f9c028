/*
 * Checks when and where coin lines, barriers and traffic cars appear, depending on the player's
 * speed, and how long they last. At() gives a world with a standing car whose speed is merely set,
 * and the tests call the generator's methods directly. The schedule test instead switches the
 * generators on and waits. Named then finds what was made among the objects of the current
 * runtime.
 */
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

public class ObstacleGeneratorTests
{
    private static readonly Vector3 CarPos = new(-1.25f, 0, 100f);

    /// <summary>The generator switched off, so only the calls of a test place anything; the car stands at a set speed.</summary>
    private static (DrivingWorld W, ObstacleGenerator Gen) At(float speed, float multi = 1f)
    {
        var w = new DrivingWorld();
        w.Car.transform.position = CarPos;
        w.Car.localVelocity = new Vector3(0, 0, speed);
        w.Car.finalAccelerationMulti = multi;
        return (w, w.Obstacles);
    }

    /// <summary>
    /// Only objects without a parent count, so parts inside a spawned object can't raise the
    /// number.
    /// </summary>
    private static List<GameObject> Named(string name) => Runtime.Current.Objects.Where(o => o.name == name && o.transform.parent == null).ToList();

    [Theory]
    [InlineData(10f, 0)]
    [InlineData(10.01f, 1)]
    public void Coin_lines_need_more_than_speed_10(float speed, int lines)
    {
        var (_, gen) = At(speed);
        gen.GenerateCoinLine();
        // A line may come out straight or curved, each under its own name, so both are added up.
        Assert.Equal(lines, Named("Coin Line").Count + Named("Curved Coin Line").Count);
    }

    [Theory]
    [InlineData(14.99f, 0)]
    [InlineData(15f, 1)]
    public void A_barrier_asked_for_directly_needs_speed_15(float speed, int barriers)
    {
        var (w, gen) = At(speed);
        gen.GenerateBarrier();
        var made = Named("Barrier");
        Assert.Equal(barriers, made.Count);
        if (barriers == 0) return;

        var p = made[0].transform.position;
        Assert.InRange(p.X, -4f, 1.5f);
        // The distance ahead grows with the speed. At 15 the barrier lands between 100 + 70 + 30 =
        // 200 and 100 + 70 + 60 = 230.
        Assert.InRange(p.Z, CarPos.Z + 70 + speed * 2, CarPos.Z + 70 + speed * 4);
        Assert.True(Euler.Angle(Euler.Yaw(180f), made[0].transform.rotation) < 0.01f);
        Assert.Equal("Obstacle", made[0].tag);
        // A barrier lives 15 seconds, so it is looked at just before, at 14.9, and just after, at
        // 15.1.
        w.Host.RunFor(14.9f);
        Assert.True(made[0].Alive());
        w.Host.RunFor(0.2f);
        Assert.False(made[0].Alive());
    }

    /// <summary>
    /// The schedule has a stricter limit than a direct call, which already works from 15. RunUntil
    /// gives false when 40 seconds pass without a barrier.
    /// </summary>
    [Theory]
    [InlineData(22f, false)]
    [InlineData(22.5f, true)]
    public void The_schedule_asks_for_barriers_only_above_speed_22(float speed, bool expectBarriers)
    {
        var w = new DrivingWorld(generators: true);
        w.Car.localVelocity = new Vector3(0, 0, speed);
        var seen = w.Host.RunUntil(() => w.Obstacles.activeBarriers.Count > 0, 40f);
        Assert.Equal(expectBarriers, seen);
    }

    /// <summary>
    /// A null stands for no car at all. At speed 3 the car appears exactly 4 units ahead in the
    /// player's own lane, at z 104; at speed 5 it appears between 126.5 and 129.
    /// </summary>
    [Theory]
    [InlineData(3f, true)] // crawling: right in front of the player
    [InlineData(5f, false)] // from 5 on: further ahead, anywhere across the road
    [InlineData(0f, null)] // standing: none
    [InlineData(-2f, null)]
    public void Traffic_cars_are_placed_by_the_player_speed(float speed, bool? inFront)
    {
        var (_, gen) = At(speed);
        gen.SpawnTrafficCar();
        var made = Named("Traffic Car");
        if (inFront == null)
        {
            Assert.Empty(made);
            return;
        }
        var npc = Assert.Single(made).GetComponent<NPC>()!;
        var p = npc.transform.position;
        if (inFront == true) Assert.Equal(CarPos + new Vector3(0, 0, 4), p);
        else
        {
            Assert.InRange(p.X, -4.5f, 2f);
            Assert.InRange(p.Z, CarPos.Z + 20 + speed * 1.3f, CarPos.Z + 20 + speed * 1.8f);
        }
        // Traffic gets between a half and two thirds of the player's speed, so the player always
        // catches up with it.
        Assert.InRange(npc.speed, speed / 2f, speed / 1.5f);
        Assert.Same(npc, Assert.Single(gen.activeNPCs));
    }

    [Fact]
    public void Traffic_drives_on_by_itself_and_leaves_after_ten_real_seconds()
    {
        var (w, gen) = At(30f);
        gen.SpawnTrafficCar();
        var npc = Named("Traffic Car")[0].GetComponent<NPC>()!;
        var z = npc.transform.position.Z;
        w.Host.RunFor(1f);
        Assert.InRange(npc.transform.position.Z - z, npc.speed * 0.97f, npc.speed * 1.01f);
        // RunFor counts real time, so at half speed the game clock has reached only about 5.5
        // seconds when the car goes. A lifetime measured in game time would leave it alive and
        // fail the last check.
        Time.timeScale = 0.5f;
        w.Host.RunFor(8.9f);
        Assert.True(npc.Alive());
        w.Host.RunFor(0.2f);
        Assert.False(npc.Alive());
    }
}
