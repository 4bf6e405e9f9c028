namespace EndlessDrive.Game.Driving;

/// <summary>
/// The ghost of the best run: while the player drives, it records the car's poses, and it shows
/// where the car of the best run was at the same moment of driving, with the gap between them on
/// the HUD. It has no collider and nothing collides with it; the renderer draws it after the scene,
/// see-through, and fainter the nearer it comes to the player's car. When this run becomes the
/// best, its poses are saved as the next ghost. No ghost when the player turned it off, when there
/// is no best yet, or in a replay.
/// </summary>
public sealed class GhostCar : Component
{
    /// <summary>The setting that turns the ghost off (0) or on (1, the default).</summary>
    public const string SETTING_KEY = "ghost";

    /// <summary>How see-through the ghost is at most, and the distances (world units) over which it fades out toward the player's car.</summary>
    public const float MAX_ALPHA = 0.55f, FADE_NEAR = 2f, FADE_FAR = 10f;

    public MyCar car = null!;
    /// <summary>The gap to the ghost on the HUD; hidden when there is no ghost.</summary>
    public Label gapTxt = null!;
    /// <summary>Set by a replay: it neither shows a ghost nor saves one.</summary>
    public bool replaying;
    /// <summary>Where the ghost is saved and read; null keeps it in memory (tests set a folder of their own).</summary>
    public string? filePath;
    /// <summary>The gap's colour when the player leads the ghost, and when the ghost leads.</summary>
    public Color ahead = Color.White, behind = Color.White;

    private readonly GhostTrack recording = new();
    private GhostTrack? best;
    private bool started;
    private Task saving = Task.CompletedTask;

    /// <summary>Driving time of this run in seconds: the clock both tracks are read by.</summary>
    public float DrivingTime { get; private set; }

    /// <summary>True while a ghost is on the road this frame.</summary>
    public bool Showing { get; private set; }

    /// <summary>The ghost's pose this frame, in this run's world (the player's wraps taken off).</summary>
    public Vector3 Position { get; private set; }

    /// <summary>The ghost's heading in degrees (positive turns its nose toward +x).</summary>
    public float Yaw { get; private set; }

    /// <summary>How opaque to draw it: 0 hidden, up to <see cref="MAX_ALPHA"/>.</summary>
    public float Alpha { get; private set; }

    /// <summary>The car number of the best run, so the ghost looks like that car.</summary>
    public int CarNumber => best?.CarNumber ?? 0;

    /// <summary>The player's distance minus the ghost's, in kilometres.</summary>
    public float GapKm { get; private set; }

    /// <summary>This run's poses so far.</summary>
    public GhostTrack Recording => recording;

    /// <summary>The best run's poses being shown, if any.</summary>
    public GhostTrack? Best => best;

    /// <summary>The last save asked for; tests wait on it.</summary>
    public Task Saving => saving;

    protected override void Awake() => filePath ??= GhostFile.PathBesidePreferences();

    protected override void LateUpdate()
    {
        var dt = Time.deltaTime;
        // The run flow sets the car driving before it shows it: the clock starts when it moves.
        if (car.isDriving && car.isActiveAndEnabled && dt > 0f && Time.timeScale > 0f)
        {
            if (!started) Begin();
            DrivingTime += dt;
            recording.Offer(PoseOfCar());
        }
        Follow();
    }

    /// <summary>The first frame of driving: what the run is driven with, and the ghost to drive against.</summary>
    private void Begin()
    {
        started = true;
        recording.CarNumber = Math.Max(0, Prefs.GetInt("selectedCar", 0));
        var wanted = !replaying && Prefs.GetInt(SETTING_KEY, 1) != 0 && MyCar.ReadBestScore() > 0f;
        best = wanted ? GhostStore.Load(filePath) : null;
        if (best is { Count: 0 }) best = null;
    }

    private void Follow()
    {
        if (best == null || !started)
        {
            Showing = false;
            Alpha = 0f;
            if (gapTxt.gameObject.activeSelf) gapTxt.gameObject.SetActive(false);
            return;
        }
        var pose = best.PoseAt(DrivingTime);
        var wrapped = car.addToDistanceDriven * MyCar.UNITS_PER_KM;
        var carAt = car.transform.position;
        Position = new Vector3(pose.X, carAt.Y, pose.Z - wrapped);
        Yaw = pose.Yaw;
        Alpha = MAX_ALPHA * Fade(Vector3.Distance(Position, carAt));
        Showing = Alpha > 0.005f;
        GapKm = car.DistanceKm - pose.Z / MyCar.UNITS_PER_KM;
        if (!gapTxt.gameObject.activeSelf) gapTxt.gameObject.SetActive(true);
        var w = new HudText(stackalloc char[32]);
        GhostLabel.Write(ref w, GapKm);
        gapTxt.SetText(w.Text);
        gapTxt.color = GhostLabel.GhostLeads(GapKm) ? behind : ahead;
    }

    /// <summary>0 on top of the player's car, rising smoothly to 1 at <see cref="FADE_FAR"/>.</summary>
    public static float Fade(float distance)
    {
        var t = Math.Clamp((distance - FADE_NEAR) / (FADE_FAR - FADE_NEAR), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private GhostPose PoseOfCar()
    {
        var p = car.transform.position;
        var forward = Vector3.Transform(Vector3.UnitZ, car.transform.rotation);
        var yaw = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        return new GhostPose(DrivingTime, car.addToDistanceDriven * MyCar.UNITS_PER_KM + p.Z, p.X, yaw);
    }

    /// <summary>This run just became the best: its poses up to the crash are saved as the ghost, off the frame thread.</summary>
    public void SaveBest()
    {
        if (replaying || !started) return;
        recording.Offer(PoseOfCar(), force: true);
        saving = GhostStore.Save(filePath, recording, recording.Count, saving);
    }
}
