namespace EndlessDrive.Engine;

/// <summary>
/// Contact detection after each fixed step. Every collider that moves with a body is tested against
/// every other active collider; a pair that starts to touch raises one event on each side
/// (contact-begin for two solid colliders, trigger-enter when either is a trigger).
/// A body's collider is swept from where it stood at the last test to where it stands now, so a fast
/// body cannot step over a thin collider between two tests, whatever the speed or the frame rate.
/// </summary>
internal sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new();
    private readonly List<Bounds> boundsCache = new();
    private readonly List<Rigidbody?> bodyOf = new();
    private readonly List<Rigidbody?> bodyOfBodyCollider = new();
    private readonly List<Collider> bodyColliders = new();
    private readonly List<Bounds> bodyBounds = new();
    private readonly List<Bounds> bodyStarts = new();
    private readonly List<Component> receivers = new();
    private HashSet<long> previous = new();
    private HashSet<long> current = new();
    private readonly List<(Collider A, Collider B)> begun = new();
    private int stepNumber;

    public int LastColliderCount => colliders.Count;

    public void Step(Scene scene)
    {
        stepNumber++;
        Collect(scene);
        current.Clear();
        begun.Clear();
        for (var i = 0; i < bodyColliders.Count; i++)
        {
            var a = bodyColliders[i];
            var aStart = bodyStarts[i];
            var aEnd = bodyBounds[i];
            var aBody = bodyOfBodyCollider[i];
            for (var j = 0; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (b == a) continue;
                var bBody = bodyOf[j];
                if (bBody != null && bBody == aBody) continue;
                var bEnd = boundsCache[j];
                if (!Touches(aStart, aEnd, b, bBody, bEnd)) continue;
                var key = Key(a, b);
                if (!current.Add(key)) continue;
                if (!previous.Contains(key)) begun.Add((a, b));
            }
        }
        // Every collider keeps where it stood, for the next sweep.
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].lastBounds = boundsCache[i];
            colliders[i].testedAt = stepNumber;
        }
        for (var i = 0; i < bodyOfBodyCollider.Count; i++) bodyOfBodyCollider[i]!.Settle();
        (previous, current) = (current, previous);
        foreach (var (a, b) in begun) Raise(a, b);
    }

    private void Collect(Scene scene)
    {
        colliders.Clear();
        boundsCache.Clear();
        bodyOf.Clear();
        bodyOfBodyCollider.Clear();
        bodyColliders.Clear();
        bodyBounds.Clear();
        bodyStarts.Clear();
        foreach (var c in scene.behaviours)
        {
            if (c is not Collider col || !col.isActiveAndEnabled) continue;
            var b = col.bounds;
            var body = col.attachedRigidbody;
            colliders.Add(col);
            boundsCache.Add(b);
            bodyOf.Add(body);
            if (body == null) continue;
            if (body.jumpsTakenAt != stepNumber)
            {
                body.TakeJumps();
                body.jumpsTakenAt = stepNumber;
            }
            // A collider that was not tested last step has just appeared: it starts where it stands.
            var start = col.testedAt == stepNumber - 1 ? col.lastBounds.Shifted(body.teleportShift) : b;
            col.sweepStart = start;
            col.sweptAt = stepNumber;
            bodyColliders.Add(col);
            bodyBounds.Add(b);
            bodyStarts.Add(start);
            bodyOfBodyCollider.Add(body);
        }
    }

    private bool Touches(in Bounds aStart, in Bounds aEnd, Collider b, Rigidbody? bBody, in Bounds bEnd)
    {
        // Just appeared: nothing is known of where it was, so only where it stands counts.
        if (b.testedAt != stepNumber - 1) return aEnd.Intersects(bEnd);
        // Between two bodies only their move relative to each other counts.
        var bMove = bBody != null ? bEnd.center - b.sweepStart.center : Vector3.Zero;
        if (!Bounds.SweptIntersects(aStart, aEnd, bEnd, bMove)) return false;
        // A collider without a body that moved since the last test (a traffic car driving itself, the
        // road shifted back) touches only if the body also met it on their moves relative to each
        // other: the body's way back must not reach a place the other has only now moved into.
        return bBody != null || Bounds.SweptIntersects(aStart, aEnd, bEnd, bEnd.center - b.lastBounds.center);
    }

    private static long Key(Collider a, Collider b)
    {
        var (lo, hi) = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
        return ((long)lo << 32) | (uint)hi;
    }

    private void Raise(Collider a, Collider b)
    {
        if (a.isTrigger || b.isTrigger)
        {
            Deliver(a, b, null);
            Deliver(b, a, null);
        }
        else
        {
            Deliver(a, b, b.ContactReport);
            Deliver(b, a, a.ContactReport);
        }
    }

    private void Deliver(Collider self, Collider other, Collision? collision)
    {
        if (self.IsDestroyed || other.IsDestroyed) return;
        receivers.Clear();
        self.gameObject.GetComponents(receivers);
        var body = self.attachedRigidbody;
        if (body != null && body.gameObject != self.gameObject) body.gameObject.GetComponents(receivers);
        for (var i = 0; i < receivers.Count; i++)
        {
            var r = receivers[i];
            if (!r.isActiveAndEnabled || r is Transform) continue;
            try
            {
                if (collision != null) r.OnCollisionEnter(collision);
                else r.OnTriggerEnter(other);
            }
            catch (Exception e) { Log.Exception(e, $"{r.GetType().Name} contact handler"); }
        }
    }

    public void Clear()
    {
        previous.Clear();
        current.Clear();
        // Nothing tested before a load is swept from where it stood.
        stepNumber += 2;
    }
}
