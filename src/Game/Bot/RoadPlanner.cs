namespace EndlessDrive.Game.Bot;

/// <summary>
/// Picks where across the road to drive: away from obstacles ahead (nearer ones weigh more), toward
/// coins, and without needless weaving. Asked to crash, it picks the nearest obstacle's line instead.
/// </summary>
internal sealed class RoadPlanner
{
    public const float CarHalfWidth = 1.0f;
    // The clearance keeps room for the nose turning while the car passes something beside it: a turned
    // car is wider across the road than a straight one.
    private const float Left = Driving.MyCar.LEFT_LIMIT, Right = Driving.MyCar.RIGHT_LIMIT, Clearance = 0.5f, CarHalfLength = 2.3f;
    public const float DefaultLateralSpeed = 8f;
    private readonly List<GameObject> obstacles = new();
    private readonly List<(float MinX, float MaxX, float Z, float MaxZ)> blocks = new();
    private readonly List<(float X, float Z)> coins = new();

    /// <summary>
    /// The x to drive at. <paramref name="tolerance"/> is how far from it the car may come to rest,
    /// <paramref name="halfWidth"/> half the room the car takes across the road, and
    /// <paramref name="lateralSpeed"/> how fast it slides sideways while a key is held.
    /// </summary>
    public float ChooseX(Vector3 car, float speed, bool seekCrash, float tolerance = 0f, float halfWidth = CarHalfWidth,
        float lateralSpeed = DefaultLateralSpeed)
    {
        var margin = Clearance + tolerance;
        var horizon = MathF.Max(30f, speed * 1.8f);
        // While sliding over, the car runs on by this much per unit across (plus a moment to react).
        var runOnPerUnit = speed / MathF.Max(1f, lateralSpeed);
        Gather(car, horizon);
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
            var alongside = CarHalfLength + speed * 0.15f + runOnPerUnit * MathF.Abs(x - car.X);
            var sweepMin = MathF.Min(x, car.X) - halfWidth;
            var sweepMax = MathF.Max(x, car.X) + halfWidth;
            foreach (var (minX, maxX, z, maxZ) in blocks)
            {
                // Something beside the car, or reached before the slide is over, cannot be driven through to reach x;
                // one already in the car's way must be left, whichever side is nearer.
                var clearNow = car.X + halfWidth < minX || car.X - halfWidth > maxX;
                if (clearNow && z < car.Z + alongside && maxZ > car.Z - CarHalfLength && sweepMax > minX && sweepMin < maxX)
                    cost += 200f;
                // A hit costs most, a narrow miss less, a wide berth nothing: where every place is
                // tight, the car still takes the widest gap.
                var gap = MathF.Max(minX - (x + halfWidth), x - halfWidth - maxX);
                if (gap >= margin) continue;
                var near = 1f - Math.Clamp((z - car.Z) / horizon, 0f, 1f);
                var weight = 10f + 40f * near;
                cost += gap < 0f ? weight + 20f : 0.5f * weight * (1f - gap / margin);
            }
            foreach (var (cx, cz) in coins)
                if (MathF.Abs(cx - x) < 0.8f) cost -= 0.6f * (1f - Math.Clamp((cz - car.Z) / horizon, 0f, 1f));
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
            if (b.max.Z < car.Z - 2.5f || b.min.Z > car.Z + horizon) continue;
            blocks.Add((b.min.X, b.max.X, b.min.Z, b.max.Z));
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
