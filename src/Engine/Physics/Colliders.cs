namespace EndlessDrive.Engine;

/// <summary>Base of colliders. A trigger reports entries but does not block.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    private Collision? report;

    // Where a collider on a body stood at the last contact test, and where its sweep of this test began.
    internal Bounds lastBounds;
    internal int testedAt = int.MinValue;
    internal Bounds sweepStart;
    internal int sweptAt = int.MinValue;

    /// <summary>The body this collider moves with: on its own object or on a parent.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds (axis aligned, enclosing the turned box).</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// What the other side of a contact receives about this collider. It holds nothing but this
    /// collider, so one is kept and reused and contacts allocate nothing; a copy made from a
    /// template builds its own.
    /// </summary>
    internal Collision ContactReport => report is { } r && r.collider == this ? r : report = new Collision(this);

    /// <summary>A copy has never been tested: its first test starts where it stands.</summary>
    protected internal override void OnCopied()
    {
        testedAt = int.MinValue;
        sweptAt = int.MinValue;
    }
}

/// <summary>A box in the object's local space: <see cref="center"/> and <see cref="size"/> before scaling.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var h = size * 0.5f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                var corner = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds(min, max);
        }
    }
}

/// <summary>
/// A kinematic body: game code moves it, contacts are reported, nothing is pushed. A move through the
/// body (<see cref="position"/>, <see cref="MovePosition"/>) is swept by the next contact test, so no
/// speed or frame rate jumps over a collider; setting the transform directly is a jump to the new
/// place, and the places between are not touched. A jump carries the body's moves since the last test
/// along with it, as when the whole road is shifted back together with the car.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic = true;
    public Vector3 velocity;

    // Where the body's own moves left it, and the sum of the jumps made past it since the last test.
    private Vector3 placed;
    internal Vector3 teleportShift;
    internal int jumpsTakenAt = int.MinValue;

    public Vector3 position
    {
        get => transform.position;
        set => MovePosition(value);
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void MovePosition(Vector3 p)
    {
        TakeJumps();
        transform.position = p;
        placed = transform.position;
    }

    public void MoveRotation(Quaternion q) => transform.rotation = q;

    /// <summary>Counts what moved the transform since the body last placed it as a jump.</summary>
    internal void TakeJumps() => teleportShift += transform.position - placed;

    /// <summary>After a contact test: the next sweep starts here.</summary>
    internal void Settle()
    {
        placed = transform.position;
        teleportShift = Vector3.Zero;
    }
}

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

/// <summary>What a contact-begin event reports: the other object and its collider.</summary>
public sealed class Collision(Collider other)
{
    public Collider collider { get; } = other;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
