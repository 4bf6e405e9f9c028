namespace EndlessDrive.Engine;

/// <summary>Base of colliders. A trigger reports entries but does not block.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
    // Made on the first contact and bound to this collider; a reused copy keeps its own.
    [KeptByCopy] private Collision? report;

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
