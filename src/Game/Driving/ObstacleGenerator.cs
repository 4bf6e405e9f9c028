using System.Collections;

namespace EndlessDrive.Game.Driving;

/// <summary>
/// Populates the road ahead of the car with coin lines, barriers and slower traffic, at distances
/// that grow with the car's speed, in half-cycles of 1.25 to 2 seconds of game time.
/// </summary>
public sealed partial class ObstacleGenerator : Component
{
    public GameObject npcPrefab = null!;
    public GameObject barrierPrefab = null!;
    public GameObject coinsPrefab = null!;
    public GameObject roundedCoinsPrefab = null!;
    public ChunkGenerator chunkGenerator = null!;
    public Transform player = null!;
    public List<NPC> activeNPCs = new();
    public List<GameObject> activeBarriers = new();

    // The schedule: each half-cycle lasts between these seconds of game time.
    private const float HalfCycleMin = 1.25f, HalfCycleMax = 2f;
    // Barriers: from this speed on the schedule offers them; the generator itself lays none slower.
    private const float BarrierScheduleSpeed = 22f, BarrierMinSpeed = 15f;
    // Barriers: across the road between these x, this far ahead plus the distance of 2 to 4 seconds at the car's speed, gone after this long.
    private const float BarrierMinX = -4f, BarrierMaxX = 1.5f, BarrierLead = 70f, BarrierLeadSecondsMin = 2f, BarrierLeadSecondsMax = 4f, BarrierLifetime = 15f;
    // Traffic: a car crawling slower than this gets the new car right in front of it, this far ahead.
    private const float CrawlSpeed = 5f, CrawlLead = 4f;
    // Traffic: otherwise this far ahead plus the distance of 1.3 to 1.8 seconds at the car's speed.
    private const float TrafficLead = 20f, TrafficLeadSecondsMin = 1.3f, TrafficLeadSecondsMax = 1.8f;
    // Traffic drives at the car's speed divided by a number between these.
    private const float TrafficSlowdownMin = 1.5f, TrafficSlowdownMax = 2f;

    private MyCar car = null!;

    private float CarSpeed => car.localVelocity.Z;

    protected override void Start()
    {
        chunkGenerator = GetComponent<ChunkGenerator>()!;
        player = chunkGenerator.player;
        StartCoroutine(IenuSlowUpdate());
    }

    /// <summary>The schedule from its beginning, as a run that sets off now starts it.</summary>
    public void RestartSchedule()
    {
        StopAllCoroutines();
        CleanLists();
        StartCoroutine(IenuSchedule());
    }

    public IEnumerator IenuSlowUpdate()
    {
        car = player.GetComponent<MyCar>()!;
        yield return new WaitWhile(() => CarSpeed > 1f);
        yield return IenuSchedule();
    }

    /// <summary>The endless half-cycles, from the first draw of a half-cycle's length.</summary>
    private IEnumerator IenuSchedule()
    {
        EnsureCar();
        // One wait of game time, reused for every half-cycle, so the endless schedule allocates nothing.
        var due = 0f;
        var halfCycle = new WaitUntil(() => Time.time >= due);
        while (true)
        {
            var timeToWait = RoadRandom.Range(HalfCycleMin * 2f, HalfCycleMax * 2f) / 2f;
            due = Time.time + timeToWait;
            yield return halfCycle;
            if (RoadRandom.value > 0.5f) GenerateCoinLine();
            if (RoadRandom.value > 0.5f && CarSpeed > BarrierScheduleSpeed) GenerateBarrier();
            due = Time.time + timeToWait;
            yield return halfCycle;
            GenerateCoinLine();
            SpawnTrafficCar();
        }
    }

    /// <summary>A slower car ahead: right in front of a crawling player, else further ahead the faster it goes.</summary>
    public void SpawnTrafficCar()
    {
        EnsureCar();
        var x = RoadRandom.Range(MyCar.LEFT_LIMIT, MyCar.RIGHT_LIMIT);
        var p = player.position;
        var v = CarSpeed;
        var r = RoadRandom.Range(TrafficLeadSecondsMin, TrafficLeadSecondsMax);
        var now = CarSpeed;
        Vector3 at;
        if (now > 0f && now < CrawlSpeed) at = p + new Vector3(0, 0, CrawlLead);
        else if (now >= CrawlSpeed) at = new Vector3(x, p.Y, p.Z + TrafficLead + v * r);
        else return;

        // Dead entries go first: a copy made now may be one of them, come back as a new car.
        CleanLists();
        var npc = Instantiate(npcPrefab, at, Quaternion.Identity).GetComponent<NPC>()!;
        npc.models = car.host?.CarModels;
        activeNPCs.Add(npc);
        // The fairness test sees the new car at its template speed; it gets its own speed only afterwards.
        CheckForImpossibleSituation();
        npc.speed = CarSpeed / RoadRandom.Range(TrafficSlowdownMin, TrafficSlowdownMax);
        // Traffic side by side can close the road too; the new car is judged at the speed it drives.
        KeepRoadOpen(npc.gameObject, npc.speed);
    }

    public void GenerateBarrier()
    {
        EnsureCar();
        var x = RoadRandom.Range(BarrierMinX, BarrierMaxX);
        var p = player.position;
        var v = CarSpeed;
        var r = RoadRandom.Range(BarrierLeadSecondsMin, BarrierLeadSecondsMax);
        if (v < BarrierMinSpeed) return;
        CleanLists();
        var barrier = Instantiate(barrierPrefab, new Vector3(x, p.Y, p.Z + BarrierLead + v * r), Euler.Yaw(-180f));
        activeBarriers.Add(barrier);
        CheckForImpossibleSituation();
        KeepRoadOpen(barrier, 0f);
        Destroy(barrier, BarrierLifetime);
    }

    /// <summary>The generator's methods may run before its routine has looked the car up.</summary>
    private void EnsureCar()
    {
        if (car == null) car = player.GetComponent<MyCar>()!;
    }
}
