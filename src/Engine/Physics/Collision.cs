namespace EndlessDrive.Engine;

/// <summary>What a contact-begin event reports: the other object and its collider.</summary>
public sealed class Collision(Collider other)
{
    public Collider collider { get; } = other;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
