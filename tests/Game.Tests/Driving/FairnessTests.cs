using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>The test that removes a barrier when a traffic car would reach it together with the player.</summary>
public class FairnessTests
{
    private const float BarrierZ = 100f;

    private static (DrivingWorld W, ObstacleGenerator Gen, GameObject Barrier) Setup(float carZ, float carSpeed, float multi = 1f)
    {
        var w = new DrivingWorld();
        w.Car.transform.position = new Vector3(0, 0, carZ);
        w.Car.localVelocity = new Vector3(0, 0, carSpeed);
        w.Car.finalAccelerationMulti = multi;
        var gen = w.Obstacles;
        var barrier = EngineObject.Instantiate(gen.barrierPrefab, new Vector3(0, 0, BarrierZ), Quaternion.Identity);
        gen.activeBarriers.Add(barrier);
        return (w, gen, barrier);
    }

    private static NPC Traffic(ObstacleGenerator gen, float z, float speed)
    {
        var npc = EngineObject.Instantiate(gen.npcPrefab, new Vector3(0, 0, z), Quaternion.Identity).GetComponent<NPC>()!;
        npc.speed = speed;
        gen.activeNPCs.Add(npc);
        return npc;
    }

    /// <summary>Checks, then lets the frame end so that what was destroyed is gone.</summary>
    private static bool Survives(DrivingWorld w, ObstacleGenerator gen, GameObject barrier)
    {
        gen.CheckForImpossibleSituation();
        w.Host.Step();
        return barrier.Alive();
    }

    // The player needs 10 s to the barrier; the traffic car arrives `late` seconds after it.
    [Theory]
    [InlineData(1f, 0.54f, false)] // tolerance 0.55 s
    [InlineData(1f, 0.56f, true)]
    [InlineData(1f, -0.54f, false)]
    [InlineData(2f, 1.09f, false)] // 1.1 s
    [InlineData(2f, 1.11f, true)]
    [InlineData(3f, 1.49f, false)] // capped at 1.5 s
    [InlineData(3f, 1.51f, true)]
    [InlineData(0.5f, 0.54f, false)] // never below 0.55 s
    [InlineData(0.5f, 0.56f, true)]
    public void A_barrier_goes_when_traffic_reaches_it_within_the_tolerance(float multi, float late, bool survives)
    {
        var (w, gen, barrier) = Setup(carZ: 0f, carSpeed: 10f, multi);
        Traffic(gen, 0f, BarrierZ / (10f + late));
        Assert.Equal(survives, Survives(w, gen, barrier));
    }

    [Fact]
    public void A_barrier_behind_the_player_is_never_removed()
    {
        // Player 5 s past the barrier; a car backing toward it was there 5 s ago too: the times match.
        var (w, gen, barrier) = Setup(carZ: 150f, carSpeed: 10f);
        Traffic(gen, 50f, -10f);
        Assert.True(Survives(w, gen, barrier));
    }

    [Fact]
    public void Traffic_already_beyond_a_barrier_never_removes_it()
    {
        // Times that would match (10 s each), but the traffic car stands past the barrier.
        var (w, gen, barrier) = Setup(carZ: 0f, carSpeed: 10f);
        Traffic(gen, 120f, -2f);
        Assert.True(Survives(w, gen, barrier));
    }

    [Fact]
    public void A_standing_player_never_loses_a_barrier()
    {
        var (w, gen, barrier) = Setup(carZ: 0f, carSpeed: 0f);
        Traffic(gen, 0f, 0f);
        Assert.True(Survives(w, gen, barrier));
    }

    [Fact]
    public void Dead_entries_are_dropped_and_later_barriers_still_get_checked()
    {
        var (w, gen, first) = Setup(carZ: 0f, carSpeed: 10f);
        var gone = Traffic(gen, 0f, 1f);
        EngineObject.Destroy(gone.gameObject);
        w.Host.Step();
        var second = EngineObject.Instantiate(gen.barrierPrefab, new Vector3(0, 0, 200f), Quaternion.Identity);
        gen.activeBarriers.Add(second);
        Traffic(gen, 100f, 5f); // reaches z 200 in 20 s, as the player does; stands at the first barrier now

        gen.CheckForImpossibleSituation();
        Assert.DoesNotContain(gone, gen.activeNPCs);
        w.Host.Step();
        Assert.True(first.Alive());
        Assert.False(second.Alive());
    }
}
