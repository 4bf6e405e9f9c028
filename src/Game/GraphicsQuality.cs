namespace EndlessDrive.Game;

/// <summary>How the edges of the scene are smoothed: not at all, by a pass over the finished picture, or by multisampling.</summary>
/// <remarks>The numbers are the stored ones: 0 and 1 are what the earlier on/off setting stored.</remarks>
public enum AntiAliasing
{
    Off = 0,
    Multisample = 1,
    Smooth = 2,
}

/// <summary>
/// The player's graphics quality: the anti-aliasing mode, remembered in the preferences. Until one
/// is stored (a first start) the game measures which mode this machine can afford and stores that
/// (<see cref="AntiAliasingPick"/>); meanwhile, and for a value the game cannot read, it is
/// multisampling, as before the choice existed.
/// </summary>
public static class GraphicsQuality
{
    public const string Key = "antialiasing";

    public const AntiAliasing Default = AntiAliasing.Multisample;

    /// <summary>The modes in the order the settings list them.</summary>
    public static readonly AntiAliasing[] Listed = [AntiAliasing.Off, AntiAliasing.Smooth, AntiAliasing.Multisample];

    /// <summary>The names the settings show, in the order of <see cref="Listed"/>.</summary>
    public static readonly string[] Names = ["Off", "Smooth", "Multisample"];

    /// <summary>The stored mode, or null when none is stored or the stored number is not a mode.</summary>
    public static AntiAliasing? Chosen =>
        Prefs.GetInt(Key, -1) is var v && v is (int)AntiAliasing.Off or (int)AntiAliasing.Multisample or (int)AntiAliasing.Smooth
            ? (AntiAliasing)v
            : null;

    /// <summary>The mode in use: the stored one, else <see cref="Default"/>.</summary>
    public static AntiAliasing Mode
    {
        get => Chosen ?? Default;
        set => Prefs.SetInt(Key, (int)value);
    }

    /// <summary>A mode in plain words, for the log and the settings' note.</summary>
    public static string Describe(AntiAliasing mode) => mode switch
    {
        AntiAliasing.Off => "off",
        AntiAliasing.Smooth => "smooth edges (a pass over the picture)",
        _ => "multisampling",
    };
}
