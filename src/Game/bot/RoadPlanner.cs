/*
 * Chooses the car's sideways target by scoring evenly spaced lines across the road and taking the
 * cheapest. ChooseX first has Gather refill the obstacle and coin lists for the current horizon,
 * then adds up penalties and rewards for each line. The lists are fields reused between calls, so
 * their contents are valid only within one ChooseX call.
 */
namespace EndlessDrive.Game.Bot;

/// <summary>
/// Picks where across the road to drive: away from obstacles ahead (nearer ones weigh more), toward
/// coins, and without needless weaving. Asked to crash, it picks the nearest obstacle's line instead.
/// </summary>
internal sealed class RoadPlanner
{
    private const float Left = -4.5f, Right = 2.0f, CarHalfWidth = 1.0f;
    private readonly List<GameObject> obstacles = new();
    private readonly List<(float MinX, float MaxX, float Z)> blocks = new();
    private readonly List<(float X, float Z)> coins = new();

    public float ChooseX(Vector3 car, float speed, bool seekCrash)
    {
        // Looks 1.8 times the speed ahead, but at least 30: speed 20 gives 36, speed 10 gives 30.
        var horizon = MathF.Max(30f, speed * 1.8f);
        Gather(car, horizon);
        // With no obstacle in range, a requested crash falls through to normal scoring.
        if (seekCrash && blocks.Count > 0)
        {
            var nearest = blocks[0];
            foreach (var b in blocks) if (b.Z < nearest.Z) nearest = b;
            return Math.Clamp((nearest.MinX + nearest.MaxX) / 2, Left, Right);
        }
        var bestX = car.X;
        var bestCost = float.MaxValue;
        for (var x = Left; x <= Right + 1e-3f; x += 0.125f)
        {
            var cost = MathF.Abs(x - car.X) * 0.05f;
            foreach (var (minX, maxX, z) in blocks)
            {
                // A line is clear only if the car's half width plus a 0.35 margin, 1.35 on each
                // side, misses the obstacle.
                if (x + CarHalfWidth + 0.35f < minX || x - CarHalfWidth - 0.35f > maxX) continue;
                // A blocked line costs 10 at the horizon and 50 at the car; halfway it costs 30. A
                // coin earns at most 0.6, so a few coins cannot outweigh an obstacle.
                var near = 1f - Math.Clamp((z - car.Z) / horizon, 0f, 1f);
                cost += 10f + 40f * near;
            }
            foreach (var (cx, cz) in coins)
                if (MathF.Abs(cx - x) < 0.8f) cost -= 0.6f * (1f - Math.Clamp((cz - car.Z) / horizon, 0f, 1f));
            // The small margin makes near-equal costs keep the earlier, more leftward line.
            if (cost < bestCost - 1e-4f)
            {
                bestCost = cost;
                bestX = x;
            }
        }
        return bestX;
    }

    private void Gather(Vector3 car, float horizon)
    {
        blocks.Clear();
        coins.Clear();
        GameObject.FindGameObjectsWithTag("Obstacle", obstacles);
        foreach (var o in obstacles)
        {
            var col = o.GetComponentInChildren<BoxCollider>();
            if (col == null) continue;
            var b = col.bounds;
            // Obstacles stay listed until their far edge is 2.5 behind the car, so it does not
            // steer into one it is still passing.
            if (b.max.Z < car.Z - 2.5f || b.min.Z > car.Z + horizon) continue;
            blocks.Add((b.min.X, b.max.X, b.min.Z));
        }
        obstacles.Clear();
        foreach (var c in Runtime.Current.Components)
        {
            if (c is not BoxCollider { isTrigger: true } trigger || !trigger.isActiveAndEnabled) continue;
            var p = trigger.transform.position;
            if (p.Z > car.Z && p.Z < car.Z + horizon) coins.Add((p.X, p.Z));
        }
    }
}
