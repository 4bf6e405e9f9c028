using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Bot;

/// <summary>
/// The automatic player behind the --bot switch. It looks at the screen as a person would (the
/// visible buttons and their captions, the car and what lies ahead of it) and answers only through
/// input: pointer clicks on buttons and held steering keys. It never calls the game's operations.
/// What it does is written to the log ("bot: ..."), so a run in a window can be judged afterwards.
/// </summary>
public sealed partial class AutoPlayer
{
    private readonly BotSettings settings;
    private readonly ButtonFinder buttons = new();
    private readonly RoadPlanner planner = new();
    private readonly SteeringFeel steering = new();
    private int lookingAt;
    private float lookingFor;
    private bool releaseNext;
    private float driveTime;
    private int continuesThisRun;
    private int continues;
    private int runs;
    private bool wasDriving;
    private int sceneOfLastDrive = -1;
    private bool capturedDriving;
    private bool capturedTopSpeed;
    private float topSpeedAt;
    private string drivingCapture = "";
    private float drivingCaptureAfter;
    // Cleared by driving, set by the next game-over panel: neither an ad shown before the panel nor
    // the panel's return for a moment after a rewarded ad counts as another crash.
    private bool gameOverSeen;
    private const float CrashPictureAfter = 0.1f;
    private bool startPictureDue;
    private bool menuCaptured;
    private bool adCaptured;
    private bool coinsAdPressed, rewardPictured;
    private float rewardSince, rewardWait;
    /// <summary>Game seconds after the impact by which the card has slid in.</summary>
    private const float PanelSettledAfter = CrashMoment.CardDelay + CrashMoment.CardSlide + 0.15f;
    private float sinceGameOver;
    private bool crashCaptured, restCaptured;
    private readonly HashSet<int> panelCaptured = new();
    private bool pausedOnce;
    private bool pauseSeen;

    public AutoPlayer(BotSettings settings) => this.settings = settings;

    public int CrashesSeen { get; private set; }

    /// <summary>How often the player pressed PLAY; a restart starts the next run without it.</summary>
    public int RunsStarted => runs;

    /// <summary>Runs in which the car was driven, counted once per scene whatever started them.</summary>
    public int RunsDriven { get; private set; }

    /// <summary>Writes this frame's input; <paramref name="dt"/> is the real time since the last frame.</summary>
    public void FillInput(InputFrame frame, float dt)
    {
        frame.KeysDown.Remove(Key.Left);
        frame.KeysDown.Remove(Key.Right);
        if (releaseNext)
        {
            frame.PointerDown = false;
            releaseNext = false;
            return;
        }
        frame.PointerDown = false;
        buttons.Refresh();

        // Ads first: an interstitial is closed, a rewarded ad is watched to the end.
        if (buttons.Find("✕", "CLOSE", "X") != null && !adCaptured)
        {
            adCaptured = true;
            ScreenCapture.Request("interstitial");
        }
        if (TryPress(frame, dt, out _, "✕", "CLOSE", "X")) return;
        if (PutAwayWhatCoversTheMenu(frame, dt)) return;
        if (Tour(frame, dt)) return;
        if (PlayRace(frame, dt)) return;

        if (buttons.Find("RESUME") != null)
        {
            if (!pauseSeen) ScreenCapture.Request("pause");
            pauseSeen = true;
            TryPress(frame, dt, out _, "RESUME");
            return;
        }

        if (buttons.Find("RESTART") != null)
        {
            OnGameOver();
            if (!WatchTheCrash()) return;
            var choice = settings.AfterCrash == BotAfterCrash.Continue && continuesThisRun >= settings.MaxContinues
                ? BotAfterCrash.Restart
                : settings.AfterCrash;
            var caption = choice switch { BotAfterCrash.Continue => "CONTINUE", BotAfterCrash.Home => "HOME", _ => "RESTART" };
            if (TryPress(frame, dt, out var pressed, caption) && pressed)
            {
                if (choice == BotAfterCrash.Continue) continuesThisRun++;
                else continuesThisRun = 0;
            }
            return;
        }

        if (TryPress(frame, dt, out _, settings.BuyProtection ? "BUY" : "NO THANKS")) return;

        var car = GameObject.Find("MyCar")?.GetComponent<MyCar>();
        if (car is { isDriving: true })
        {
            Drive(frame, car, dt);
            return;
        }
        wasDriving = false;
        WatchTheStart();
        if (WatchTheCoinsAd(frame, dt)) return;
        if (TryOpenRace(frame, dt)) return;
        if (buttons.Find("PLAY") != null && !menuCaptured)
        {
            menuCaptured = true;
            ScreenCapture.Request("menu");
        }
        if (TryPress(frame, dt, out var played, "PLAY") && played)
        {
            runs++;
            startPictureDue = true;
        }
    }

    /// <summary>
    /// What can stand between the player and the menu's buttons at any time: the update notice is
    /// put off (LATER) and an open leaderboard closed, as a person who came to drive would. True while
    /// one of them is on screen.
    /// </summary>
    private bool PutAwayWhatCoversTheMenu(InputFrame frame, float dt)
    {
        if (TryPress(frame, dt, out _, "LATER")) return true;
        var close = buttons.FindNamed(LeaderboardClose, LeaderboardScreen);
        if (close == null) return false;
        PressButton(frame, dt, close, "the leaderboard's close button");
        return true;
    }

    private const string LeaderboardScreen = "Leaderboards";
    private const string LeaderboardClose = "Close Button";

    /// <summary>
    /// Once, when asked: presses the menu's coins-for-an-ad button and, when the coins arrive and the
    /// counter celebrates, takes a picture. True while it is busy with that.
    /// </summary>
    private bool WatchTheCoinsAd(InputFrame frame, float dt)
    {
        if (!settings.WatchCoinsAd || rewardPictured) return false;
        if (GameManager.Instance?.coinFx is { Celebrating: true })
        {
            rewardSince += dt;
            if (rewardSince < 0.2f) return true;
            rewardPictured = true;
            ScreenCapture.Request("reward");
            return true;
        }
        if (coinsAdPressed)
        {
            // The reward comes when the ad is closed; an ad that never pays is given up on.
            rewardWait += dt;
            if (rewardWait <= 10f) return true;
            rewardPictured = true;
            Log.Info("bot: the coins for the ad did not come");
            return false;
        }
        if (TryPress(frame, dt, out var pressed, "+200 COINS") && pressed) coinsAdPressed = true;
        return buttons.Find("+200 COINS") != null;
    }

    /// <summary>
    /// A picture of the start sequence halfway through, between PLAY and the car taking over: the
    /// first frame the countdown shows 2 (or already 1), whatever the frame rate. The countdown
    /// follows the game's clock, which a slow machine holds back against real time.
    /// </summary>
    private void WatchTheStart()
    {
        if (!startPictureDue) return;
        var shown = GameObject.Find(CountdownName)?.GetComponent<StartCountdown>()?.Showing;
        if (shown is not ("2" or "1")) return;
        startPictureDue = false;
        ScreenCapture.Request($"start-{runs}");
    }

    private const string CountdownName = "Start Countdown";

    /// <summary>
    /// The game seconds the last frame moved on by: what the game's own animations and the car's
    /// speed follow. On a machine too slow for three frames a second they lag behind the real time.
    /// </summary>
    private static float GameSeconds => Time.deltaTime;

    private void OnGameOver()
    {
        wasDriving = false;
        if (gameOverSeen) return;
        gameOverSeen = true;
        CrashesSeen++;
        Log.Info($"bot: crashed at {Now()} s");
        var car = GameObject.Find("MyCar")?.GetComponent<MyCar>();
        var km = car != null ? car.DistanceKm : 0f;
        Log.Info($"bot: game over seen (crash {CrashesSeen}, run {RunsDriven}) at {km.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} km with {car?.totalCoinsEarned ?? 0} coins");
        sinceGameOver = 0f;
        crashCaptured = false;
        restCaptured = false;
    }

    /// <summary>
    /// Watches the crash play out before touching the panel, on the game's clock: a picture of the
    /// impact a moment in, one of the car at rest before the card sets off ("crash-N-rest", asked for
    /// once the crash reports the car at rest: the card waits a frame more for it), one of the
    /// panel once its card has slid in, and only then the buttons. True once it may press.
    /// </summary>
    private bool WatchTheCrash()
    {
        sinceGameOver += GameSeconds;
        if (!crashCaptured && sinceGameOver >= CrashPictureAfter)
        {
            crashCaptured = true;
            ScreenCapture.Request($"crash-{CrashesSeen}");
        }
        var moment = GameObject.Find("MyCar")?.GetComponent<CrashMoment>();
        if (!restCaptured && moment is { AtRest: true })
        {
            restCaptured = true;
            ScreenCapture.Request($"crash-{CrashesSeen}-rest");
        }
        if (sinceGameOver < PanelSettledAfter || moment is { Playing: true, CardIn: false }) return false;
        if (!panelCaptured.Contains(CrashesSeen))
        {
            panelCaptured.Add(CrashesSeen);
            ScreenCapture.Request($"gameover-{CrashesSeen}");
        }
        return true;
    }

    /// <summary>
    /// Clicks the first visible button with one of these captions, after looking at it for a moment.
    /// Returns whether such a button is on screen; <paramref name="pressed"/> tells whether it was clicked now.
    /// </summary>
    private bool TryPress(InputFrame frame, float dt, out bool pressed, params ReadOnlySpan<string> captions)
    {
        pressed = false;
        var b = buttons.Find(captions, out var caption);
        if (b == null) return false;
        if (lookingAt != b.InstanceId)
        {
            lookingAt = b.InstanceId;
            lookingFor = 0;
            return true;
        }
        lookingFor += dt;
        if (lookingFor < settings.ReactionSeconds) return true;
        frame.PointerPosition = UISystem.ScreenCenterOf(b);
        frame.PointerDown = true;
        releaseNext = true;
        lookingAt = 0;
        pressed = true;
        Log.Info("bot: pressed " + caption);
        return true;
    }
}
