namespace EndlessDrive.Game.Driving;

/// <summary>Where a car was at one moment of its run: driving time in seconds, how far along the road (unwrapped), across, and its heading in degrees.</summary>
public readonly record struct GhostPose(float Time, float Z, float X, float Yaw);

/// <summary>
/// The poses of one run's car, sampled at a fixed rate of driving time into a buffer made once, so
/// recording costs no allocation per frame. A run longer than the buffer keeps its first
/// <see cref="Capacity"/> poses. Read back by time: the pose between the two samples around it.
/// Poses are only ever added after the last one, never changed, so the first N can be read (and
/// saved) on another thread while recording goes on.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Poses per second of driving: between two of them a swerve is a straight line to within a few centimetres.</summary>
    public const float SAMPLES_PER_SECOND = 20f;

    /// <summary>Half an hour of driving (over 500 km at top speed): far past the longest run anyone drives.</summary>
    public const int DEFAULT_CAPACITY = 36000;

    private readonly GhostPose[] poses;
    private int cursor;

    public GhostTrack(int capacity = DEFAULT_CAPACITY) => poses = new GhostPose[Math.Max(2, capacity)];

    public int Count { get; private set; }

    public int Capacity => poses.Length;

    /// <summary>The car number of the run, so the ghost looks like the car that drove it.</summary>
    public int CarNumber { get; set; }

    public bool IsFull => Count == poses.Length;

    public GhostPose this[int index] => index >= 0 && index < Count ? poses[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The last pose, or a pose at rest at the start when there is none.</summary>
    public GhostPose Last => Count > 0 ? poses[Count - 1] : default;

    /// <summary>
    /// Adds a pose when its time has come: the first one always, then one each sampling period, and
    /// any pose with <paramref name="force"/> (the crash). A pose earlier than the last is ignored.
    /// </summary>
    public bool Offer(in GhostPose pose, bool force = false)
    {
        if (Count == poses.Length || !float.IsFinite(pose.Time)) return false;
        if (Count > 0)
        {
            var last = poses[Count - 1];
            if (pose.Time <= last.Time) return false;
            if (!force && pose.Time < NextSampleTime(last.Time)) return false;
        }
        poses[Count++] = pose;
        return true;
    }

    /// <summary>Adds a pose read from a file, without the sampling rule; false when it goes back in time.</summary>
    internal bool Append(in GhostPose pose)
    {
        if (Count == poses.Length || (Count > 0 && pose.Time <= poses[Count - 1].Time)) return false;
        poses[Count++] = pose;
        return true;
    }

    private static float NextSampleTime(float last) => (MathF.Floor(last * SAMPLES_PER_SECOND + 1e-4f) + 1f) / SAMPLES_PER_SECOND;

    /// <summary>
    /// The pose at driving time <paramref name="time"/>, between the samples around it; before the
    /// first sample the first, after the last the last (the run ended there). Times that only grow,
    /// as they do while driving, cost a step or two each.
    /// </summary>
    public GhostPose PoseAt(float time)
    {
        if (Count == 0) return default;
        if (time <= poses[0].Time) return poses[0] with { Time = time };
        if (time >= poses[Count - 1].Time) return poses[Count - 1] with { Time = time };
        if (cursor >= Count - 1 || poses[cursor].Time > time) cursor = Find(time);
        while (poses[cursor + 1].Time < time) cursor++;
        var a = poses[cursor];
        var b = poses[cursor + 1];
        var t = (time - a.Time) / (b.Time - a.Time);
        return new GhostPose(time, a.Z + (b.Z - a.Z) * t, a.X + (b.X - a.X) * t, a.Yaw + DeltaDegrees(a.Yaw, b.Yaw) * t);
    }

    /// <summary>The last sample at or before <paramref name="time"/> (the first is before it).</summary>
    private int Find(float time)
    {
        int lo = 0, hi = Count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (poses[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The turn from one heading to another the short way round, in degrees.</summary>
    private static float DeltaDegrees(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
