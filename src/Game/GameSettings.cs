namespace EndlessDrive.Game;

/// <summary>Which ad backend the build uses: the phone's video ad service, the hosting web page, or none.</summary>
public enum AdMode { Mobile, Web, None }

/// <summary>
/// Deploy-time settings of the game. The desktop fills them from appsettings.json, the environment and
/// the command line; tests build them directly. Defaults are the phone configuration. A setting
/// whose name ends in "Seconds" is a duration (0 or more); <see cref="WholeRangeAttribute"/> and
/// <see cref="WebAddressAttribute"/> say what the others may be.
/// </summary>
public sealed class GameSettings
{
    public static GameSettings Current { get; set; } = new();

    public AdMode AdMode { get; set; } = AdMode.Mobile;

    /// <summary>The stand-in mobile video ad service shown in the game window.</summary>
    public MockAdSettings MockAds { get; set; } = new();

    /// <summary>The stand-in for the hosting web page of the web build.</summary>
    public HostingPageSettings HostingPage { get; set; } = new();

    /// <summary>Shows frame rate and object counts in a corner (F3 toggles it too).</summary>
    public bool ShowDebugOverlay { get; set; }

    /// <summary>Allows the debug key (F2) that starts a run straight from the menu, for play-testing.</summary>
    public bool DebugKeys { get; set; }

    /// <summary>How the automatic player (the --bot switch) plays.</summary>
    public BotSettings Bot { get; set; } = new();

    /// <summary>The page the follow button of the promo screen opens.</summary>
    public LinkSettings Links { get; set; } = new();

    /// <summary>Where the online race finds its relay.</summary>
    public RaceSettings Race { get; set; } = new();

    /// <summary>The cloud store, the version file and the store link.</summary>
    public CloudSettings Cloud { get; set; } = new();

    /// <summary>A screen opened right after start-up, for demos, bug reports and window tests: "Leaderboard" or "CloudTest".</summary>
    public string OpenAtStart { get; set; } = "";
}
