using EndlessDrive.Game.Driving;

namespace EndlessDrive.Bench;

/// <summary>
/// Drives the main scene with its own spawn schedule and watches, every frame, whether the barriers
/// and traffic cars beside the car leave any place between the lateral limits where the car would fit.
/// The car's box only notices (it is made a trigger), so the run never ends and the road is watched as
/// it would come. Shared by the road benchmark and the game's tests.
/// </summary>
public static class RoadWideTrials
{
    public readonly record struct Result(int Frames, int ClosedMoments, int ClosedFrames, int Barriers, int Traffic, float TopSpeed);

    /// <param name="speed">A fixed speed, or null to accelerate as the chosen car does.</param>
    public static Result Run(int seed, float minutes, float? speed, int car = 0, int fps = 60)
    {
        var (host, ctx) = MainSceneRun.Start(seed, car);
        host.FrameTime = 1f / fps;
        var myCar = ctx.MyCar;
        var carBox = myCar.GetComponent<BoxCollider>()!;
        carBox.isTrigger = true;
        if (speed is { } v)
        {
            myCar.acceleration = 0f;
            myCar.localVelocity = new System.Numerics.Vector3(0, 0, v);
        }
        var seenBarriers = new HashSet<int>();
        var seenTraffic = new HashSet<int>();
        var tagged = new List<GameObject>();
        var blocked = new List<(float, float)>();
        int frames = (int)(minutes * 60f * fps), moments = 0, closedFrames = 0;
        var wasClosed = false;
        var gen = ctx.Generators.GetComponent<ObstacleGenerator>()!;
        for (var f = 0; f < frames; f++)
        {
            host.Step();
            foreach (var b in gen.activeBarriers) seenBarriers.Add(b.InstanceId);
            foreach (var n in gen.activeNPCs) seenTraffic.Add(n.InstanceId);
            var closed = Closed(carBox.bounds, tagged, blocked);
            if (closed) closedFrames++;
            if (closed && !wasClosed) moments++;
            wasClosed = closed;
        }
        return new Result(frames, moments, closedFrames, seenBarriers.Count, seenTraffic.Count, myCar.localVelocity.Z);
    }

    /// <summary>Whether the obstacles that reach into the car's stretch of road leave it no place to be.</summary>
    public static bool Closed(in Bounds car, List<GameObject> tagged, List<(float, float)> blocked)
    {
        tagged.Clear();
        blocked.Clear();
        GameObject.FindGameObjectsWithTag("Obstacle", tagged);
        var half = car.size.X / 2f;
        foreach (var o in tagged)
        {
            if (!RoadWidth.TryBox(o, out var box)) continue;
            if (box.max.Z < car.min.Z || box.min.Z > car.max.Z) continue;
            blocked.Add(RoadWidth.Blocked(box, half));
        }
        return blocked.Count > 1 && RoadWidth.Covers(blocked);
    }
}
