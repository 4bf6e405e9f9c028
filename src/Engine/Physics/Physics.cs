namespace EndlessDrive.Engine;

/// <summary>
/// Contact detection after each fixed step. Every collider that moves with a body is tested against
/// every other active collider; a pair that starts to overlap raises one event on each side
/// (contact-begin for two solid colliders, trigger-enter when either is a trigger).
/// </summary>
internal sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new();
    private readonly List<Bounds> boundsCache = new();
    private readonly List<Rigidbody?> bodyOf = new();
    private readonly List<Rigidbody?> bodyOfBodyCollider = new();
    private readonly List<Collider> bodyColliders = new();
    private readonly List<Bounds> bodyBounds = new();
    private readonly List<Component> receivers = new();
    private HashSet<long> previous = new();
    private HashSet<long> current = new();
    private readonly List<(Collider A, Collider B)> begun = new();

    public int LastColliderCount => colliders.Count;

    public void Step(Scene scene)
    {
        colliders.Clear();
        boundsCache.Clear();
        bodyOf.Clear();
        bodyOfBodyCollider.Clear();
        bodyColliders.Clear();
        bodyBounds.Clear();
        foreach (var c in scene.behaviours)
        {
            if (c is not Collider col || !col.isActiveAndEnabled) continue;
            var b = col.bounds;
            var body = col.attachedRigidbody;
            colliders.Add(col);
            boundsCache.Add(b);
            bodyOf.Add(body);
            if (body != null)
            {
                bodyColliders.Add(col);
                bodyBounds.Add(b);
                bodyOfBodyCollider.Add(body);
            }
        }
        current.Clear();
        begun.Clear();
        for (var i = 0; i < bodyColliders.Count; i++)
        {
            var a = bodyColliders[i];
            var ab = bodyBounds[i];
            var aBody = bodyOfBodyCollider[i];
            for (var j = 0; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (b == a) continue;
                var bBody = bodyOf[j];
                if (bBody != null && bBody == aBody) continue;
                if (!ab.Intersects(boundsCache[j])) continue;
                var key = Key(a, b);
                if (!current.Add(key)) continue;
                if (!previous.Contains(key)) begun.Add((a, b));
            }
        }
        (previous, current) = (current, previous);
        foreach (var (a, b) in begun) Raise(a, b);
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
    }
}
