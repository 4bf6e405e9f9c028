namespace EndlessDrive.Engine;

/// <summary>A sky: the colours the renderer paints behind the scene and the fog that meets it.</summary>
public sealed class SkyMaterial(string name, Color top, Color horizon, Color fog, Color sun, float sunIntensity, Color ambient)
{
    public string name { get; } = name;
    public Color Top { get; } = top;
    public Color Horizon { get; } = horizon;
    public Color Fog { get; } = fog;
    public Color SunColor { get; } = sun;
    public float SunIntensity { get; } = sunIntensity;
    public Color Ambient { get; } = ambient;
    public override string ToString() => name;
}
