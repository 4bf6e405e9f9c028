namespace EndlessDrive.Game.Driving;

/// <summary>
/// One puff of exhaust smoke: it leaves the pipe small and thick, then swells, drifts back and up
/// and thins out until it is gone, and starts again.
/// </summary>
public sealed class SmokePuff : Component
{
    public const float StartSize = 0.18f;
    public const float EndSize = 0.6f;
    public const float StartAlpha = 0.42f;

    public MeshShape shape = null!;
    /// <summary>Where in its cycle this puff starts (0..1), so the puffs do not move in step.</summary>
    public float phase;
    public float cycleSeconds = 0.7f;
    /// <summary>The exhaust pipe's x, from the car's middle.</summary>
    public float side;
    /// <summary>Sideways drift over one cycle, so the trail does not read as a single column.</summary>
    public float spread;
    public Color tint = new(0.78f, 0.79f, 0.82f);

    protected override void Update()
    {
        var t = (Time.time / cycleSeconds + phase) % 1f;
        transform.localPosition = new Vector3(side + spread * t, 0.05f + t * 0.55f, -t * 2.2f);
        shape.size = new Vector3(StartSize + (EndSize - StartSize) * MathF.Sqrt(t));
        shape.color = tint.WithAlpha(Alpha(t));
    }

    /// <summary>Thick at the pipe, thinning to nothing at the end of the cycle, never quite opaque.</summary>
    public static float Alpha(float t)
    {
        var left = 1f - Math.Clamp(t, 0f, 1f);
        return StartAlpha * left * left;
    }
}
