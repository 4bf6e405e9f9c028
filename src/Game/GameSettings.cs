namespace EndlessDrive.Game;

/// <summary>Which ad backend the build uses: the phone's video ad service, the hosting web page, or none.</summary>
public enum AdMode { Mobile, Web, None }

/// <summary>
/// Deploy-time settings of the game. The desktop fills them from appsettings.json, the environment and
/// the command line; tests build them directly. Defaults are the phone configuration.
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

/// <summary>
/// Where the cloud is. An empty Url lets the desktop start its own local store on loopback and fill
/// these in. The secret never has a value in a committed file: set it through the environment
/// (ENDLESSDRIVE_Cloud__Secret) or the command line.
/// </summary>
public sealed class CloudSettings
{
    /// <summary>The database host ("name.example.com"); a leading "http://" selects plain HTTP for a local or test host.</summary>
    public string Url { get; set; } = "";
    public string Secret { get; set; } = "";
    /// <summary>The address of the version file; empty with an embedded store means the store's own.</summary>
    public string VersionUrl { get; set; } = "";
    /// <summary>The store page the update notice opens and the promo screen's invitation names.</summary>
    public string StoreUrl { get; set; } = "";
}

public sealed class LinkSettings
{
    /// <summary>The video-platform profile the follow button opens.</summary>
    public string VideoProfile { get; set; } = "https://example.com/endlessdrive/videos";
}

public sealed class RaceSettings
{
    /// <summary>The relay's hub address (for a LAN: http://HOST:5480/race); empty: a relay on this machine, hosted by the first game window.</summary>
    public string Url { get; set; } = "";
    /// <summary>The key of a relay on another machine (its Relay:Secret); set it through the environment or the command line.</summary>
    public string Secret { get; set; } = "";
    /// <summary>The loopback port of the relay the first window hosts and the others find.</summary>
    public int Port { get; set; } = 5480;
    /// <summary>Seconds a connection may take before the race gives up on it.</summary>
    public float ConnectSeconds { get; set; } = 10f;
}

public enum BotAfterCrash { Continue, Restart, Home }

public sealed class BotSettings
{
    /// <summary>What to do on the game-over panel.</summary>
    public BotAfterCrash AfterCrash { get; set; } = BotAfterCrash.Continue;
    /// <summary>Continues per run before the player falls back to restart.</summary>
    public int MaxContinues { get; set; } = 1;
    /// <summary>Buy the protection when it is offered.</summary>
    public bool BuyProtection { get; set; }
    /// <summary>Seconds the player looks at a screen before pressing a button on it.</summary>
    public float ReactionSeconds { get; set; } = 0.8f;
    /// <summary>Drives into the next obstacle on purpose after this many seconds of driving (0: never), so crashes happen.</summary>
    public float CrashAfterSeconds { get; set; } = 25f;
    /// <summary>Before the first run, visit every screen of the menu, buy a car and ask for a picture of each.</summary>
    public bool Tour { get; set; }
    /// <summary>Opens the online race from the menu instead of driving runs.</summary>
    public bool Race { get; set; }
    /// <summary>The name the player races under (empty: "Bot" and the process number).</summary>
    public string RaceName { get; set; } = "";
    /// <summary>Pauses the first run once after this many seconds of driving (0: never), looks at the pause panel and resumes.</summary>
    public float PauseAfterSeconds { get; set; }
    /// <summary>Watches the menu's coins-for-an-ad once before the first PLAY, and pictures the reward ("reward").</summary>
    public bool WatchCoinsAd { get; set; }
    /// <summary>Seconds of driving into each run at which its picture ("driving-runN") is taken.</summary>
    public float DrivingPictureAfterSeconds { get; set; } = 8f;
}

public enum AdFailure { None, Initialize, Load, Show }

public sealed class MockAdSettings
{
    public string AndroidGameId { get; set; } = "5000001";
    public bool TestMode { get; set; } = true;
    /// <summary>Seconds until initialisation completes.</summary>
    public float InitializeSeconds { get; set; } = 0.5f;
    /// <summary>Seconds until a requested unit is loaded.</summary>
    public float LoadSeconds { get; set; } = 1f;
    /// <summary>Seconds an interstitial takes to come in, so the moment before it is seen; at most half its close time.</summary>
    public float InterstitialLeadInSeconds { get; set; } = 0.8f;
    /// <summary>Seconds after which an interstitial may be closed.</summary>
    public float InterstitialCloseAfterSeconds { get; set; } = 3f;
    /// <summary>Length of a rewarded ad; watched to the end it completes.</summary>
    public float RewardedSeconds { get; set; } = 5f;
    /// <summary>Seconds after which a rewarded ad may be skipped.</summary>
    public float RewardedSkipAfterSeconds { get; set; } = 1f;
    /// <summary>Makes one operation of the service fail, so every failure path can be seen.</summary>
    public AdFailure Fail { get; set; } = AdFailure.None;
}

public enum PageAnswer { OnClose, Late, Never }

public sealed class HostingPageSettings
{
    /// <summary>When the page reports the end of its interstitial: when the player closes it, late, or never.</summary>
    public PageAnswer Answer { get; set; } = PageAnswer.OnClose;
    /// <summary>The delay of a late answer, in real seconds after the close.</summary>
    public float LateSeconds { get; set; } = 8f;
    /// <summary>The result text the page sends.</summary>
    public string ResultText { get; set; } = "closed";
    /// <summary>Seconds after which the page's interstitial may be closed.</summary>
    public float CloseAfterSeconds { get; set; } = 2f;
}
