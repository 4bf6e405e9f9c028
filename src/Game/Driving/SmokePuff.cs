namespace EndlessDrive.Game.Driving;

/// <summary>One puff of the black exhaust smoke: it swells and drifts back and up, then starts again.</summary>
public sealed class SmokePuff : Component
{
    public MeshShape shape = null!;
    /// <summary>Where in its cycle this puff starts (0..1), so the puffs do not move in step.</summary>
    public float phase;
    public float cycleSeconds = 0.6f;
    public float side;

    protected override void Update()
    {
        var t = (Time.time / cycleSeconds + phase) % 1f;
        transform.localPosition = new Vector3(side * (1f + t), 0.15f + t * 0.9f, -t * 2.4f);
        shape.size = new Vector3(0.35f + t * 1.1f);
    }
}
