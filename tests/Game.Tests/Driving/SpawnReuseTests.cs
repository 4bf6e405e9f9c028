using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>The road's templates reuse their copies: a copy made again starts as a new one.</summary>
public class SpawnReuseTests
{
    [Fact]
    public void Road_chunks_coin_lines_and_barriers_come_back_fresh_and_allocate_nothing()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 0), 120f);
        var gen = w.Obstacles;
        var chunks = w.Chunks;
        var z = 0f;
        var counts = new List<int>(64);
        var found = new List<GameObject>();
        void Round()
        {
            z += ChunkGenerator.CHUNK_SIZE * 2;
            w.Car.transform.position = new Vector3(-1.25f, 0, z);
            chunks.SlowUpdate();
            gen.GenerateCoinLine();
            gen.GenerateBarrier();
            w.Host.Step();
            counts.Add(Runtime.Current.ObjectCount);
            // As their timers would: every barrier and line goes again (without allocating here either).
            found.Clear();
            GameObject.FindGameObjectsWithTag("Obstacle", found);
            var all = Runtime.Current.Objects;
            for (var i = 0; i < all.Count; i++)
                if (all[i].name.EndsWith("Coin Line", StringComparison.Ordinal)) found.Add(all[i]);
            foreach (var o in found) EngineObject.Destroy(o);
            w.Host.Step(12);
        }
        for (var i = 0; i < 20; i++) Round();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // A reused line is a whole, unpicked line, and the scene holds as many objects as with new copies.
        gen.GenerateCoinLine();
        w.Host.Step();
        var coins = EngineObject.FindObjectsOfType<CoinAnimator>();
        Assert.All(coins, c => Assert.True(c.disc.gameObject.activeSelf && c.GetComponent<BoxCollider>()!.enabled));
        var straight = counts.Skip(2).Distinct().Count();
        Assert.InRange(straight, 1, 2); // straight or curved line: two sizes of round, never growing
    }

    [Fact]
    public void Traffic_cars_and_coin_pickups_with_their_camera_shakes_allocate_nothing_once_warm()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 0), 30f);
        var gen = w.Obstacles;
        void Round()
        {
            // A traffic car that lives out its ten seconds off the road, and a line of coins across the car's way.
            gen.SpawnTrafficCar();
            var npc = gen.activeNPCs[^1];
            npc.transform.position += new Vector3(40f, 0, 0);
            var car = w.Car.transform.position;
            var line = EngineObject.Instantiate(gen.coinsPrefab, new Vector3(car.X, 0.9f, car.Z + 5f), Quaternion.Identity);
            w.Host.RunFor(1.5f);
            EngineObject.Destroy(line);
            w.Host.RunFor(0.5f);
        }
        for (var i = 0; i < 12; i++) Round();
        var coinsBefore = w.Car.totalCoinsEarned;
        var carsBefore = gen.activeNPCs.Count(n => n.Alive());

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 12; i++) Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Every line paid, and traffic came and went (each car lives ten seconds, five rounds).
        Assert.True(w.Car.totalCoinsEarned - coinsBefore >= 12 * 3, $"coins picked: {w.Car.totalCoinsEarned - coinsBefore}");
        Assert.InRange(carsBefore, 4, 6);
        Assert.Equal(0, allocated);
    }
}
