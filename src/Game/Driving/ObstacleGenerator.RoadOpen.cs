namespace EndlessDrive.Game.Driving;

public sealed partial class ObstacleGenerator
{
    /// <summary>The gap the road keeps at least, beyond the car's own width.</summary>
    public const float CLEARANCE = 0.3f;
    /// <summary>Slack on the distance at which two obstacles count as side by side.</summary>
    private const float AlongsideSlack = 1f;
    /// <summary>No obstacle outlives this: barriers live longest, traffic 10 s.</summary>
    private const float LongestLife = BarrierLifetime;

    private readonly List<(float From, float To)> blockedScratch = new();

    /// <summary>
    /// The road-wide test, after the fairness test: the newest barrier or traffic car goes when it could
    /// stand beside others, before the player has passed them all, so that together they leave the car
    /// no way through. Each obstacle is judged at the speed it drives; the player only gets faster, so
    /// its present speed bounds the time it needs to pass. Returns whether the newcomer stays.
    /// </summary>
    public bool KeepRoadOpen(GameObject newcomer, float newcomerSpeed)
    {
        EnsureCar();
        var carCollider = car.GetComponent<BoxCollider>();
        if (carCollider == null || !RoadWidth.TryBox(newcomer, out var nBox)) return true;
        var carBox = carCollider.bounds;
        var half = carBox.size.X / 2f;
        blockedScratch.Clear();
        blockedScratch.Add(RoadWidth.Blocked(nBox, half));
        var added = 0;
        for (var i = 0; i < activeBarriers.Count; i++)
            if (activeBarriers[i] != newcomer && Alongside(activeBarriers[i], 0f, nBox, newcomerSpeed, carBox, half)) added++;
        for (var i = 0; i < activeNPCs.Count; i++)
        {
            var npc = activeNPCs[i];
            if (npc.Alive() && npc.gameObject != newcomer && Alongside(npc.gameObject, npc.speed, nBox, newcomerSpeed, carBox, half)) added++;
        }
        if (added == 0 || !RoadWidth.Covers(blockedScratch, CLEARANCE)) return true;
        Destroy(newcomer);
        return false;
    }

    /// <summary>Adds the other's blocked interval when it can come beside the newcomer before the car has passed both.</summary>
    private bool Alongside(GameObject other, float otherSpeed, in Bounds nBox, float nSpeed, in Bounds carBox, float half)
    {
        if (!other.Alive() || !RoadWidth.TryBox(other, out var oBox)) return false;
        // Already behind the car, and slower than it: never met again.
        if (oBox.max.Z < carBox.min.Z && otherSpeed < CarSpeed) return false;
        var window = MathF.Max(PassTime(oBox, otherSpeed, carBox), PassTime(nBox, nSpeed, carBox));
        var reach = carBox.size.Z + (oBox.size.Z + nBox.size.Z) / 2f + AlongsideSlack;
        var gapNow = oBox.center.Z - nBox.center.Z;
        var gapLater = gapNow + (otherSpeed - nSpeed) * window;
        var meets = MathF.Abs(gapNow) <= reach || MathF.Abs(gapLater) <= reach || MathF.Sign(gapNow) != MathF.Sign(gapLater);
        if (meets) blockedScratch.Add(RoadWidth.Blocked(oBox, half));
        return meets;
    }

    /// <summary>Time until the car's back has passed the obstacle's front, at the car's present speed at least.</summary>
    private float PassTime(in Bounds box, float speed, in Bounds carBox)
    {
        var closing = CarSpeed - speed;
        var distance = box.max.Z - carBox.min.Z;
        if (distance <= 0f) return 0f;
        return closing > 0f ? MathF.Min(distance / closing, LongestLife) : LongestLife;
    }
}
