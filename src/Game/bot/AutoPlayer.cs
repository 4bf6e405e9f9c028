using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Bot;

/// <summary>
/// The automatic player behind the --bot switch. It looks at the screen as a person would (the
/// visible buttons and their captions, the car and what lies ahead of it) and answers only through
/// input: pointer clicks on buttons and held steering keys. It never calls the game's operations.
/// </summary>
public sealed class AutoPlayer
{
    private readonly BotSettings settings;
    private readonly ButtonFinder buttons = new();
    private readonly RoadPlanner planner = new();
    private string? lookingAt;
    private float lookingFor;
    private bool releaseNext;
    private float driveTime;
    private int continuesThisRun;
    private int continueAttempts;
    private bool continuePending;
    private const int AttemptsPerCrash = 4;
    private int runs;
    private bool wasDriving;
    private bool capturedDriving;
    private int capturedGameOverFor;

    public AutoPlayer(BotSettings settings) => this.settings = settings;

    public int CrashesSeen { get; private set; }
    public int RunsStarted => runs;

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
            // An ad that is not ready yet fails silently: try again a few times, as a person would.
            var choice = settings.AfterCrash == BotAfterCrash.Continue &&
                         (continuesThisRun >= settings.MaxContinues || continueAttempts >= AttemptsPerCrash)
                ? BotAfterCrash.Restart
                : settings.AfterCrash;
            var caption = choice switch { BotAfterCrash.Continue => "CONTINUE", BotAfterCrash.Home => "HOME", _ => "RESTART" };
            if (TryPress(frame, dt, out var pressed, caption) && pressed)
            {
                if (choice == BotAfterCrash.Continue)
                {
                    continueAttempts++;
                    continuePending = true;
                }
                else
                {
                    continuesThisRun = 0;
                    continuePending = false;
                }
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
        if (TryPress(frame, dt, out var played, "PLAY") && played)
        {
            runs++;
            driveTime = 0;
            capturedDriving = false;
        }
    }

    private void OnGameOver()
    {
        if (wasDriving)
        {
            CrashesSeen++;
            continueAttempts = 0;
        }
        wasDriving = false;
        if (capturedGameOverFor == CrashesSeen) return;
        capturedGameOverFor = CrashesSeen;
        ScreenCapture.Request($"gameover-{CrashesSeen}");
    }

    private void Drive(InputFrame frame, MyCar car, float dt)
    {
        wasDriving = true;
        lookingAt = null;
        if (continuePending)
        {
            continuePending = false;
            continuesThisRun++;
        }
        driveTime += dt;
        if (!capturedDriving && driveTime > 8f)
        {
            capturedDriving = true;
            ScreenCapture.Request($"driving-run{runs}");
        }
        var seekCrash = settings.CrashAfterSeconds > 0 && driveTime > settings.CrashAfterSeconds;
        var pos = car.transform.position;
        var target = planner.ChooseX(pos, car.localVelocity.Z, seekCrash);
        var dx = target - pos.X;
        if (dx > 0.12f) frame.KeysDown.Add(Key.Right);
        else if (dx < -0.12f) frame.KeysDown.Add(Key.Left);
    }

    /// <summary>
    /// Clicks the first visible button with one of these captions, after looking at it for a moment.
    /// Returns whether such a button is on screen; <paramref name="pressed"/> tells whether it was clicked now.
    /// </summary>
    private bool TryPress(InputFrame frame, float dt, out bool pressed, params string[] captions)
    {
        pressed = false;
        var b = buttons.Find(captions);
        if (b == null) return false;
        var key = b.InstanceId.ToString();
        if (lookingAt != key)
        {
            lookingAt = key;
            lookingFor = 0;
            return true;
        }
        lookingFor += dt;
        if (lookingFor < settings.ReactionSeconds) return true;
        frame.PointerPosition = UISystem.ScreenCenterOf(b);
        frame.PointerDown = true;
        releaseNext = true;
        lookingAt = null;
        pressed = true;
        return true;
    }
}
