using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Bench;

/// <summary>
/// Drives the main scene's car straight on at a fixed speed and frame rate through copies of the real
/// templates: barriers and traffic cars in its path, coin lines along its path and just beside it.
/// Counts what the contact test let through. Shared by the contacts benchmark and the game's tests.
/// </summary>
public static class ContactTrials
{
    public readonly record struct Result(int Trials, int BarriersMissed, int TrafficMissed, int CoinsInPath, int CoinsUnpaid, int CoinsOverpaid, int CoinsBesidePaid)
    {
        public bool Clean => BarriersMissed == 0 && TrafficMissed == 0 && CoinsUnpaid == 0 && CoinsOverpaid == 0 && CoinsBesidePaid == 0;
    }

    private const float StartZ = 100f;

    /// <summary>A coin line this far to the side leaves a 0.05 gap between its boxes and the car's.</summary>
    public static float BesideOffset => (DrivingCar.ColliderSize.X + CoinLines.CoinSize.X) / 2f + 0.05f;

    public static Result Run(float speed, int fps, int trials, int seed)
    {
        var (host, car, gen) = StartRun(seed);
        host.FrameTime = 1f / fps;
        int barriersMissed = 0, trafficMissed = 0, inPath = 0, unpaid = 0, overpaid = 0, besidePaid = 0;
        for (var i = 0; i < trials; i++)
        {
            if (!Hits(host, car, speed, gen.barrierPrefab, Euler.Yaw(-180f), 0f)) barriersMissed++;
            // Traffic as the generator makes it: between a half and two thirds of the player's speed.
            if (!Hits(host, car, speed, gen.npcPrefab, Quaternion.Identity, speed / Rng.Range(1.5f, 2f))) trafficMissed++;
            var (paid, coins) = PaysFor(host, car, speed, gen.coinsPrefab, 0f);
            inPath += coins;
            unpaid += Math.Max(0, coins - paid);
            overpaid += Math.Max(0, paid - coins);
            besidePaid += PaysFor(host, car, speed, gen.coinsPrefab, Rng.value > 0.5f ? BesideOffset : -BesideOffset).Paid;
        }
        return new Result(trials, barriersMissed, trafficMissed, inPath, unpaid, overpaid, besidePaid);
    }

    /// <summary>The main scene after Play, with its spawn schedule stopped: only the trials put things on the road.</summary>
    private static (HeadlessHost, MyCar, ObstacleGenerator) StartRun(int seed)
    {
        var (host, ctx) = MainSceneRun.Start(seed, spawns: false);
        if (EngineObject.FindObjectOfType<ACoin>() != null || GameObject.FindWithTag("Obstacle") != null)
            throw new InvalidOperationException("the road was not empty when the trials began");
        var car = ctx.MyCar;
        car.acceleration = 0f;
        return (host, car, ctx.Generators.GetComponent<ObstacleGenerator>()!);
    }

    private static void Restart(MyCar car, float speed)
    {
        car.transform.position = new Vector3(DrivingCar.StartPosition.X, 0f, StartZ);
        car.localVelocity = new Vector3(0, 0, speed);
    }

    /// <summary>One copy in the car's path, at a random distance; true when the run ended on it.</summary>
    private static bool Hits(HeadlessHost host, MyCar car, float speed, GameObject template, Quaternion turn, float ownSpeed)
    {
        Restart(car, speed);
        var at = new Vector3(DrivingCar.StartPosition.X, 0f, StartZ + 20f + Rng.Range(0f, 15f));
        var copy = EngineObject.Instantiate(template, at, turn);
        if (copy.GetComponent<NPC>() is { } npc) npc.speed = ownSpeed;
        var hit = false;
        while (car.transform.position.Z < copy.transform.position.Z + 15f)
        {
            host.Step();
            if (!car.lostPanel.activeSelf) continue;
            hit = true;
            car.OnAdFinished();
            break;
        }
        EngineObject.Destroy(copy);
        host.Step();
        return hit;
    }

    /// <summary>One straight line stretched as the generator stretches it, along the path at a side offset.</summary>
    private static (int Paid, int Coins) PaysFor(HeadlessHost host, MyCar car, float speed, GameObject template, float side)
    {
        Restart(car, speed);
        var line = EngineObject.Instantiate(template, new Vector3(DrivingCar.StartPosition.X + side, 0.9f, StartZ + 20f + Rng.Range(0f, 15f)), Quaternion.Identity);
        var gap = speed / 10f;
        for (var i = 0; i < line.transform.childCount; i++)
        {
            var coin = line.transform.GetChild(i);
            var c = coin.position;
            coin.position = new Vector3(c.X, c.Y, c.Z + gap * i);
        }
        var last = line.transform.GetChild(line.transform.childCount - 1).position.Z;
        var before = car.totalCoinsEarned;
        while (car.transform.position.Z < last + 15f) host.Step();
        EngineObject.Destroy(line);
        host.Step();
        return (car.totalCoinsEarned - before, line.transform.childCount);
    }
}
