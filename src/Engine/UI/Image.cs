namespace EndlessDrive.Engine;

/// <summary>A flat, optionally rounded rectangle (or circle) with a colour. Turned by its transform's z angle.</summary>
public sealed class Image : Component
{
    public Color color = Color.White;
    /// <summary>Corner radius in UI units; half the shorter side makes a pill.</summary>
    public float cornerRadius;
    public bool circle;
    /// <summary>Blocks clicks on what lies beneath.</summary>
    public bool raycastTarget = true;
    /// <summary>An outline width in UI units (0 for none).</summary>
    public float outline;
    public Color outlineColor = new(0, 0, 0, 0.35f);
}
