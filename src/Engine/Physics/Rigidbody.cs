namespace EndlessDrive.Engine;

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
