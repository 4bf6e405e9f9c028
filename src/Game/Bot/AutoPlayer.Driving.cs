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
        if (!capturedDriving && driveTime > drivingCaptureAfter)
        {
            capturedDriving = true;
            ScreenCapture.Request(drivingCapture);
        }
        // The needle at the end of its sweep, once, for the look of the gauge at top speed.
        if (settings.LookTour && !capturedTopSpeed && car.localVelocity.Z >= MyCar.GAUGE_END_SPEED)
        {
            capturedTopSpeed = true;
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
        var seekCrash = settings.CrashAfterSeconds > 0 && driveTime > settings.CrashAfterSeconds;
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
