namespace EndlessDrive.Game.Driving;

public sealed partial class MyCar
{
    /// <summary>Past this z the car and the obstacles are moved back, keeping the world near the origin.</summary>
    public const float WRAP_Z = 30000f;

    private readonly List<GameObject> obstaclesToShift = new();

    /// <summary>30000 units are 60 km: the shown distance carries on across the jump.</summary>
    private void WrapIfFar()
    {
        var p = transform.position;
        if (p.Z <= WRAP_Z) return;
        addToDistanceDriven += WRAP_Z / UNITS_PER_KM;
        var w = p.Z;
        transform.position = new Vector3(p.X, p.Y, 0f);

        GameObject.FindGameObjectsWithTag("Obstacle", obstaclesToShift);
        foreach (var o in obstaclesToShift)
        {
            // A tagged part of a tagged object moves with its parent; shifting it too would move it twice.
            if (HasTaggedAncestor(o.transform)) continue;
            var q = o.transform.position;
            o.transform.position = new Vector3(q.X, q.Y, q.Z - w);
        }
        obstaclesToShift.Clear();
    }

    private static bool HasTaggedAncestor(Transform t)
    {
        for (var p = t.parent; p != null; p = p.parent)
            if (p.gameObject.CompareTag("Obstacle")) return true;
        return false;
    }
}
