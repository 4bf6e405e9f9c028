using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Bot;

/// <summary>The automatic player at the wheel: where to steer, and when a stretch of driving begins.</summary>
public sealed partial class AutoPlayer
{
    private void Drive(InputFrame frame, MyCar car, float dt)
    {
        if (!wasDriving) BeginDrive();
        wasDriving = true;
        gameOverSeen = false;
        lookingAt = 0;
        driveTime += GameSeconds;
        TellWhatIsHeard(car);
        if (!capturedDriving && driveTime > drivingCaptureAfter)
        {
            capturedDriving = true;
            ScreenCapture.Request(drivingCapture);
        }
        // The needle at the end of its sweep, once, for the look of the gauge at top speed.
        if (settings.LookTour && !capturedTopSpeed && car.localVelocity.Z >= MyCar.GAUGE_END_SPEED)
        {
            capturedTopSpeed = true;
            topSpeedAt = driveTime;
            ScreenCapture.Request("top-speed");
            Log.Info("bot: looked at top-speed");
        }
        if (settings.PauseAfterSeconds > 0 && !pausedOnce && driveTime > settings.PauseAfterSeconds)
        {
            pausedOnce = true;
            frame.KeysDown.Add(Key.P);
            Log.Info("bot: pressed P");
            return;
        }
        // On the look tour the crash waits a second past the top-speed picture (ten at most), so a slow
        // frame never takes that picture with the crash already in it.
        var seekCrash = settings.CrashAfterSeconds > 0 && driveTime > settings.CrashAfterSeconds
                        && (!settings.LookTour || (capturedTopSpeed && driveTime > topSpeedAt + 1f) || driveTime > settings.CrashAfterSeconds + 10f);
        var pos = car.transform.position;
        steering.Learn(pos.X);
        var tolerance = steering.Tolerance(dt);
        var target = planner.ChooseX(pos, car.localVelocity.Z, seekCrash, tolerance, HalfWidthOf(car), steering.LateralSpeed(dt));
        var dx = target - pos.X;
        var key = dx > tolerance ? 1 : dx < -tolerance ? -1 : 0;
        if (key > 0) frame.KeysDown.Add(Key.Right);
        else if (key < 0) frame.KeysDown.Add(Key.Left);
        steering.Held(key, pos.X, dt);
    }

    /// <summary>
    /// Notes the moments a listener checks a recording of the run against, on the real-time clock the
    /// sound follows: each coin, and each 50 km/h the car passes.
    /// </summary>
    private void TellWhatIsHeard(MyCar car)
    {
        // A new run starts from no coins; a continue keeps the run's coins and its speed.
        if (car.totalCoinsEarned < coinsHeard) coinsHeard = 0;
        if (car.totalCoinsEarned > coinsHeard) Log.Info($"bot: coin {car.totalCoinsEarned} at {Now()} s");
        coinsHeard = car.totalCoinsEarned;
        var step = (int)(car.localVelocity.Z / SpeedStep);
        if (speedStepHeard >= 0 && step > speedStepHeard) Log.Info($"bot: {step * SpeedStep} km/h at {Now()} s");
        speedStepHeard = step;
    }

    /// <summary>The real-time clock; the frame that changed what is told has already run, and its end is what the clock says now.</summary>
    private static string Now() => Time.unscaledTime.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);

    private const int SpeedStep = 50;
    private int coinsHeard;
    private int speedStepHeard;

    /// <summary>Half the width the car takes across the road now, turned nose included.</summary>
    private static float HalfWidthOf(MyCar car)
    {
        var body = car.GetComponentInChildren<BoxCollider>();
        return body == null ? RoadPlanner.CarHalfWidth : MathF.Max(RoadPlanner.CarHalfWidth, body.bounds.size.X / 2f);
    }

    /// <summary>The car has just started moving: a new run when the scene is new, else a continue.</summary>
    private void BeginDrive()
    {
        // Each stretch of driving gets its own time before the planned crash, in game seconds driven.
        driveTime = 0;
        if (startPictureDue)
        {
            startPictureDue = false;
            Log.Info("bot: the start countdown was not seen");
        }
        steering.Forget();
        speedStepHeard = -1;
        if (SceneManager.LoadCount != sceneOfLastDrive)
        {
            sceneOfLastDrive = SceneManager.LoadCount;
            RunsDriven++;
            capturedDriving = false;
            drivingCapture = $"driving-run{RunsDriven}";
            drivingCaptureAfter = settings.DrivingPictureAfterSeconds;
            Log.Info($"bot: run {RunsDriven} is driving ({runs} PLAY presses so far)");
            return;
        }
        continues++;
        // A continue gets its own picture, soon, as proof that the car is back on the road.
        capturedDriving = false;
        drivingCapture = $"driving-run{RunsDriven}-continue{continues}";
        drivingCaptureAfter = 3f;
        Log.Info($"bot: driving again after continue {continues} in run {RunsDriven}");
    }
}
