namespace EndlessDrive.Engine;

public readonly record struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;

    public bool Intersects(in Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X &&
        min.Y <= o.max.Y && max.Y >= o.min.Y &&
        min.Z <= o.max.Z && max.Z >= o.min.Z;

    public Bounds Shifted(Vector3 by) => new(min + by, max + by);

    /// <summary>
    /// Whether a box moving from <paramref name="start"/> to <paramref name="end"/> touches
    /// <paramref name="other"/> anywhere on the way, while the other moved by
    /// <paramref name="otherMove"/> and now stands at its bounds. The moving box keeps the larger of its
    /// two extents along the way; touching faces count, as in <see cref="Intersects"/>.
    /// </summary>
    public static bool SweptIntersects(in Bounds start, in Bounds end, in Bounds other, Vector3 otherMove)
    {
        if (end.Intersects(other)) return true;
        var half = Vector3.Max(start.size, end.size) * 0.5f;
        // In the frame of the other box: its bounds grown by the moving box's half size, and a point
        // that travels from the moving box's start centre (seen from the other's start) to its end centre.
        var lo = other.min - half;
        var hi = other.max + half;
        var from = start.center + otherMove;
        var d = end.center - from;
        float enter = 0f, exit = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var p = from[axis];
            var v = d[axis];
            var l = lo[axis];
            var h = hi[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (p < l || p > h) return false;
                continue;
            }
            var t0 = (l - p) / v;
            var t1 = (h - p) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }
}
