using System.Globalization;
using EndlessDrive.Game.Ads;

namespace EndlessDrive.Game.Driving;

/// <summary>The player's car: drive, steer, HUD, crash and continue.</summary>
public sealed partial class MyCar : Component
{
    public const float MAX_SPEED = 300f;
    public const float LEFT_LIMIT = -4.5f;
    public const float RIGHT_LIMIT = 2.0f;
    /// <summary>500 world units are shown as one kilometre.</summary>
    public const float UNITS_PER_KM = 500f;
    /// <summary>A drag of more than this many pixels in a frame is a clear swipe: the steering hint goes.</summary>
    public const float TIP_SWIPE_PIXELS = 10f;
    /// <summary>Above this speed the car trails black smoke.</summary>
    public const float SMOKE_SPEED = 150f;
    /// <summary>The engine's pitch is the speed over this, between the lowest and highest pitch.</summary>
    public const float ENGINE_PITCH_SPEED = 25f, ENGINE_PITCH_MIN = 0.75f, ENGINE_PITCH_MAX = 3f;
    /// <summary>The view widens with the speed: FOV_AT_REST degrees plus FOV_SPEED_GAIN at top speed, held between FOV_MIN and FOV_MAX.</summary>
    public const float FOV_AT_REST = 83f, FOV_SPEED_GAIN = 23f, FOV_MIN = 87f, FOV_MAX = 110f;
    /// <summary>How far the nose turns per screen width of drag in a frame, and how much of the way it turns each frame.</summary>
    public const float YAW_PER_SCREEN_DRAG = 1200f, YAW_FOLLOW = 0.3f;

    public bool isDriving;
    public Camera myCamera = null!;
    public Rigidbody rb = null!;
    public Vector3 localVelocity;
    public float acceleration = 1f;
    public float startSpeed = 1f;
    public float touchSensitivity = 1f;
    public Transform speedometer = null!;
    public Label speedometerTxt = null!;
    public Label distanceTxt = null!;
    public GameObject tip = null!;
    public GameObject blackSmoke = null!;
    public int totalCoinsEarned;
    public float steeringSensitivity;
    public float finalAccelerationMulti = 1f;
    public float deltaTouch;
    public AudioSource engineSound = null!;
    public AudioSource windSound = null!;
    public float addToDistanceDriven;
    public GameObject lostPanel = null!;
    public Label totalCoinsEarnedTxt = null!;
    public Label drivenDistanceTxt = null!;
    /// <summary>The best distance on the game-over panel, and the mark shown when this run set it.</summary>
    public Label bestDistanceTxt = null!;
    public GameObject newBestMark = null!;
    /// <summary>The game around the run: boost, prices, protection; set when the scene is built.</summary>
    public IRunHost? host;
    /// <summary>Records this run and shows the best one's ghost; told when this run becomes the best.</summary>
    public GhostCar? ghost;

    /// <summary>The distance driven in kilometres, including the wraps.</summary>
    public float DistanceKm => addToDistanceDriven + transform.position.Z / UNITS_PER_KM;

    protected override void Start()
    {
        if (AdBackend.Web) Cursor.visible = false;
        rb = GetComponent<Rigidbody>()!;
        localVelocity = new Vector3(0, 0, startSpeed);
        tip.SetActive(true);

        var prices = host?.CarPrices ?? [];
        var selected = Prefs.GetInt("selectedCar", 0);
        var m = CarMultiplier(selected >= 0 && selected < prices.Count ? prices[selected] : 0);
        // Invariant, so the log reads the same on every device.
        Log.Info("acceleration Multi is: " + m.ToString(CultureInfo.InvariantCulture));
        steeringSensitivity = Prefs.GetFloat("sens", 1f);
        finalAccelerationMulti = m * (host?.BoostMultiplier ?? 1f);
        acceleration *= finalAccelerationMulti;
    }

    /// <summary>Dearer cars pull harder: 0.7 up to a price of 1000, 3.0 from 12500 on.</summary>
    public static float CarMultiplier(int price) => Math.Clamp(price / 5000f + 0.5f, 0.7f, 3.0f);

    protected override void Update()
    {
        var dt = Time.deltaTime;
        // Paused: no steering, no engine; the heading would otherwise still ease toward a held key.
        if (Time.timeScale <= 0f)
        {
            engineSound.enabled = false;
            return;
        }
        ReadTouch();
        var speed = localVelocity.Z;
        engineSound.pitch = Math.Clamp(speed / ENGINE_PITCH_SPEED, ENGINE_PITCH_MIN, ENGINE_PITCH_MAX);
        engineSound.enabled = isDriving;
        if (!isDriving) return;

        if (MathF.Abs(deltaTouch) > TIP_SWIPE_PIXELS && tip.activeSelf) tip.SetActive(false);
        speed = Math.Clamp(speed + acceleration * dt, 0f, MAX_SPEED);
        localVelocity = new Vector3(0, 0, speed);
        MoveAndTurn(speed, dt);
        ShowSpeedText(speed);
        ShowDistance();
        speedometer.localRotation = Euler.FromDegrees(0, 0, NeedleAngle(speed));
        WrapIfFar();
        if (speed > SMOKE_SPEED && !blackSmoke.activeSelf) blackSmoke.SetActive(true);
        // Contacts must not push the car: it moves only by the steps above.
        rb.velocity = Vector3.Zero;
        myCamera.fieldOfView = Math.Clamp(speed / MAX_SPEED * FOV_SPEED_GAIN + FOV_AT_REST, FOV_MIN, FOV_MAX);
    }

    private void MoveAndTurn(float speed, float dt)
    {
        var p = rb.position;
        var x = Math.Clamp(p.X + deltaTouch * steeringSensitivity * touchSensitivity * dt, LEFT_LIMIT, RIGHT_LIMIT);
        rb.position = new Vector3(x, p.Y, p.Z + speed * dt);

        // At a limit the nose points straight ahead, however hard the player drags.
        var target = x == RIGHT_LIMIT || x == LEFT_LIMIT
            ? Quaternion.Identity
            : Euler.Yaw(touchSensitivity * (deltaTouch / MathF.Max(1, Screen.width) * YAW_PER_SCREEN_DRAG));
        rb.rotation = Euler.Lerp(rb.rotation, target, YAW_FOLLOW);
    }

    /// <summary>The needle stands at 90 degrees at rest and turns one degree per 1.5 speed units, down to -90.</summary>
    public static float NeedleAngle(float speed) => Math.Clamp(-speed / 1.5f, -180f, 0f) + 90f;
}
