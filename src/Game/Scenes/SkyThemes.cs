namespace EndlessDrive.Game.Scenes;

/// <summary>The three skies of the theme chooser: a gradient, the fog that meets it, the sun and the ambient light.</summary>
public static class SkyThemes
{
    public static readonly SkyMaterial Day = new("Day",
        top: Color.Hex("#3E8EDE"), horizon: Color.Hex("#BFE3F7"), fog: Color.Hex("#CDE8F5"),
        sun: Color.Hex("#FFF6E0"), sunIntensity: 1.05f, ambient: Color.Hex("#7C8794"));

    public static readonly SkyMaterial Sunset = new("Sunset",
        top: Color.Hex("#3B2C6B"), horizon: Color.Hex("#FF9A56"), fog: Color.Hex("#F2A277"),
        sun: Color.Hex("#FFB36B"), sunIntensity: 0.85f, ambient: Color.Hex("#7A5A66"));

    public static readonly SkyMaterial Night = new("Night",
        top: Color.Hex("#060A1C"), horizon: Color.Hex("#1E2A4F"), fog: Color.Hex("#18213D"),
        sun: Color.Hex("#9DB4FF"), sunIntensity: 0.35f, ambient: Color.Hex("#303A5A"));

    /// <summary>The names of the theme chooser's entries, by theme number.</summary>
    public static readonly string[] Names = ["Day", "Sunset", "Night"];
}
