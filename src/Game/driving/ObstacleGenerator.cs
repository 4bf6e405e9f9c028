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

    private MyCar car = null!;

    private float CarSpeed => car.localVelocity.Z;

    protected override void Start()
    {
        chunkGenerator = GetComponent<ChunkGenerator>()!;
        player = chunkGenerator.player;
        StartCoroutine(IenuSlowUpdate());
    }

    public IEnumerator IenuSlowUpdate()
    {
        car = player.GetComponent<MyCar>()!;
        yield return new WaitWhile(() => CarSpeed > 1f);
        // One wait of game time, reused for every half-cycle, so the endless schedule allocates nothing.
        var due = 0f;
        var halfCycle = new WaitUntil(() => Time.time >= due);
        while (true)
        {
            var timeToWait = Rng.Range(2.5f, 4f) * 0.5f;
            due = Time.time + timeToWait;
            yield return halfCycle;
            if (Rng.value > 0.5f) GenerateCoinLine();
            if (Rng.value > 0.5f && CarSpeed > 22f) GenerateBarrier();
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
        var x = Rng.Range(MyCar.LEFT_LIMIT, MyCar.RIGHT_LIMIT);
        var p = player.position;
        var v = CarSpeed;
        var r = Rng.Range(1.3f, 1.8f);
        var now = CarSpeed;
        Vector3 at;
        if (now > 0f && now < 5f) at = p + new Vector3(0, 0, 4f);
        else if (now >= 5f) at = new Vector3(x, p.Y, p.Z + 20f + v * r);
        else return;

        // Dead entries go first: a copy made now may be one of them, come back as a new car.
        CleanLists();
        var npc = Instantiate(npcPrefab, at, Quaternion.Identity).GetComponent<NPC>()!;
        activeNPCs.Add(npc);
        // The fairness test sees the new car at its template speed; it gets its own speed only afterwards.
        CheckForImpossibleSituation();
        npc.speed = CarSpeed / Rng.Range(1.5f, 2f);
        // Traffic side by side can close the road too; the new car is judged at the speed it drives.
        KeepRoadOpen(npc.gameObject, npc.speed);
    }

    public void GenerateBarrier()
    {
        EnsureCar();
        var x = Rng.Range(-4f, 1.5f);
        var p = player.position;
        var v = CarSpeed;
        var r = Rng.Range(2f, 4f);
        if (v < 15f) return;
        CleanLists();
        var barrier = Instantiate(barrierPrefab, new Vector3(x, p.Y, p.Z + 70f + v * r), Euler.Yaw(-180f));
        activeBarriers.Add(barrier);
        CheckForImpossibleSituation();
        KeepRoadOpen(barrier, 0f);
        Destroy(barrier, 15f);
    }

    /// <summary>The generator's methods may run before its routine has looked the car up.</summary>
    private void EnsureCar()
    {
        if (car == null) car = player.GetComponent<MyCar>()!;
    }
}
