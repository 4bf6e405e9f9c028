namespace EndlessDrive.Game;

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
    /// <summary>
    /// Before the first run, look at the screens whose layout depends most on the window's size (the
    /// garage's first and last pages, the wheel over the menu, the gym training) and picture each;
    /// the run after it pictures the top speed and the game over.
    /// </summary>
    public bool LookTour { get; set; }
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
