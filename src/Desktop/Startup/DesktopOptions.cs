namespace EndlessDrive.Desktop.Startup;

/// <summary>What the executable was asked to do by its own switches (settings are kept apart).</summary>
internal sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Where preferences, credentials and the log go; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>An absolute PNG path to save the window to before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    public int? Frames { get; init; }
    public float? Seconds { get; init; }

    /// <summary>A folder for the pictures the game asks for by name; null drops them.</summary>
    public string? CapturesDir { get; init; }

    /// <summary>An absolute WAV path to record the game's sound into while the window runs, or null.</summary>
    public string? RecordAudioPath { get; init; }

    public bool Bot { get; init; }

    /// <summary>A recorded run to play in the window instead of the menu.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>A recorded run to check without a window; the exit code says whether it holds.</summary>
    public string? VerifyPath { get; init; }
    public bool Uncapped { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>True when --width or --height was given: it wins over the remembered window size.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A diagnostic scene to run instead of the game ("orientation"), or null.</summary>
    public string? Scene { get; init; }

    /// <summary>Logs what the warm frame loop allocates (a hidden diagnostic).</summary>
    public bool CheckAllocations { get; init; }

    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }

    /// <summary>Write the game's icon to this PNG and quit (used by the release script).</summary>
    public string? IconPath { get; init; }

    /// <summary>`--Section:Key=value` values for the configuration, in the order given.</summary>
    public IReadOnlyList<string> SettingArgs { get; init; } = [];
}
