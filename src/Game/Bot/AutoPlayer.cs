using EndlessDrive.Game.Driving;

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
    private string drivingCapture = "";
    private float drivingCaptureAfter;
    // Cleared by driving, set by the next game-over panel: neither an ad shown before the panel nor
    // the panel's return for a moment after a rewarded ad counts as another crash.
    private bool gameOverSeen;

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
        if (TryPress(frame, dt, out _, "✕", "CLOSE", "X")) return;

        if (buttons.Find("RESTART") != null)
        {
            OnGameOver();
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
        if (TryPress(frame, dt, out var played, "PLAY") && played) runs++;
    }

    private void OnGameOver()
    {
        wasDriving = false;
        if (gameOverSeen) return;
        gameOverSeen = true;
        CrashesSeen++;
        var car = GameObject.Find("MyCar")?.GetComponent<MyCar>();
        var km = car != null ? car.DistanceKm : 0f;
        Log.Info($"bot: game over seen (crash {CrashesSeen}, run {RunsDriven}) at {km.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} km with {car?.totalCoinsEarned ?? 0} coins");
        ScreenCapture.Request($"gameover-{CrashesSeen}");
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
