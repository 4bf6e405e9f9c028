namespace EndlessDrive.Game.Driving;

/// <summary>
/// The width of the road that the car's centre may take, between the lateral limits, and what blocks
/// it: an obstacle's box, widened by half the car on each side, closes an interval of it. The road is
/// closed where those intervals leave no gap at all.
/// </summary>
public static class RoadWidth
{
    /// <summary>Whether the blocked intervals (start, end) leave no gap wider than <paramref name="clearance"/> between the limits.</summary>
    public static bool Covers(List<(float From, float To)> blocked, float clearance = 0f)
    {
        blocked.Sort(static (a, b) => a.From.CompareTo(b.From));
        var reached = MyCar.LEFT_LIMIT;
        foreach (var (from, to) in blocked)
        {
            if (from - reached > clearance) return false;
            reached = MathF.Max(reached, to);
            if (reached >= MyCar.RIGHT_LIMIT - clearance) return true;
        }
        return false;
    }

    /// <summary>The car's centre positions that an obstacle's box blocks.</summary>
    public static (float From, float To) Blocked(in Bounds obstacle, float carHalfWidth) =>
        (obstacle.min.X - carHalfWidth, obstacle.max.X + carHalfWidth);

    /// <summary>The solid box of a barrier or traffic car, if it has one that takes contacts.</summary>
    public static bool TryBox(GameObject obstacle, out Bounds box)
    {
        var col = obstacle.GetComponent<BoxCollider>();
        if (col == null || col.isTrigger || !col.isActiveAndEnabled)
        {
            box = default;
            return false;
        }
        box = col.bounds;
        return true;
    }
}
