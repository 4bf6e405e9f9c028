namespace EndlessDrive.Game.Driving;

/// <summary>
/// What the player sees when a run ends: a white flash, sparks from the point of impact, the car
/// knocked askew and settling against what it hit (a traffic car that was hit stops where it is),
/// the camera drawing up and aside to look past the car at it, and the game-over card sliding in
/// only once the car is at rest. Everything runs on the game's clock, so a slow machine shows the
/// same moments as a fast one. It watches the game-over panel and leaves the crash itself to the car.
/// </summary>
public sealed class CrashMoment : Component
{
    /// <summary>Game seconds from the impact until the car has come to rest: the knock, the hop and the rocking are over.</summary>
    public const float RestSeconds = 0.6f;
    /// <summary>How long the scene stays uncovered before the card starts to slide in: until the car is at rest.</summary>
    public const float CardDelay = RestSeconds;
    public const float CardSlide = 0.35f;
    public const float FlashSeconds = 0.35f;
    public const float SparkSeconds = 0.7f;
    /// <summary>The yaw the car is knocked by, in degrees.</summary>
    public const float Knock = 17f;
    /// <summary>How the camera's follow offset moves while the card is up: higher, further back and to the side of what was hit.</summary>
    public static readonly Vector3 LookAtTheCrash = new(1.6f, 1.6f, -1.2f);

    public MyCar car = null!;
    /// <summary>The car's visible model, turned on impact; the car's body and collider stay straight.</summary>
    public Transform model = null!;
    public Image flash = null!;
    public Image dim = null!;
    public UIRect card = null!;
    public MeshShape[] sparks = [];
    public AudioSource bang = null!;

    private readonly Random scatter = new(7);
    private readonly Vector3[] sparkVelocity = new Vector3[24];
    private float dimAlpha = -1f;
    private float since = -1f;
    /// <summary>When the card set off (game seconds after the impact), or -1 while it waits.</summary>
    private float slideFrom = -1f;
    private bool restedBefore;
    private bool wasOver;
    private float hitSide = 1f;
    private Vector3 impact;
    private GameObject? struck;
    private NPC? stopped;
    private MainCamera? rig;

    public bool Playing => since >= 0f;

    /// <summary>
    /// The car has come to rest. The card sets off only on the frame after the first one drawn at
    /// rest, so however long the frames, one picture shows the car at rest with the card still below.
    /// </summary>
    public bool AtRest => since >= RestSeconds;

    /// <summary>The card has slid all the way in.</summary>
    public bool CardIn => slideFrom >= 0f && since - slideFrom >= CardSlide;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag("Obstacle")) return;
        var here = transform.position;
        var other = collision.transform.position;
        // Knocked away from what it hit; a head-on hit turns it to the side it was heading.
        hitSide = other.X > here.X + 0.2f ? -1f : other.X < here.X - 0.2f ? 1f : (car.deltaTouch >= 0 ? 1f : -1f);
        impact = new Vector3(Math.Clamp(other.X - here.X, -0.9f, 0.9f), 0.6f, 2.1f);
        struck = collision.gameObject;
    }

    protected override void LateUpdate()
    {
        var over = car.lostPanel.activeSelf;
        if (over && !wasOver) Begin();
        if (!over && wasOver) End();
        wasOver = over;
        if (Playing) Animate(Time.deltaTime);
    }

    private void Begin()
    {
        if (dimAlpha < 0f) dimAlpha = dim.color.a;
        since = 0f;
        slideFrom = -1f;
        restedBefore = false;
        bang.Play();
        flash.gameObject.SetActive(true);
        HoldWhatWasHit();
        LookAtWhatWasHit();
        for (var i = 0; i < sparks.Length; i++)
        {
            var s = sparks[i];
            s.transform.localPosition = impact;
            s.gameObject.SetActive(true);
            var spread = (float)scatter.NextDouble() * 2f - 1f;
            // Up and out over the car's roof and sides, where the camera behind it can see them.
            sparkVelocity[i % sparkVelocity.Length] = new Vector3(spread * 6f + hitSide * 1.5f, 4.5f + (float)scatter.NextDouble() * 5f, -2f - (float)scatter.NextDouble() * 4f);
        }
        Animate(0f);
    }

    private void End()
    {
        since = -1f;
        if (stopped != null && !stopped.IsDestroyed) stopped.enabled = true;
        stopped = null;
        if (rig != null && !rig.IsDestroyed) rig.targetOffset = rig.offset;
        rig = null;
        model.localRotation = Quaternion.Identity;
        model.localPosition = Vector3.Zero;
        flash.gameObject.SetActive(false);
        foreach (var s in sparks) s.gameObject.SetActive(false);
        card.anchoredPosition = Vector2.Zero;
        if (dimAlpha >= 0f) dim.color = dim.color.WithAlpha(dimAlpha);
    }

    /// <summary>A traffic car that was hit stops where it is, so the car can come to rest against it.</summary>
    private void HoldWhatWasHit()
    {
        stopped = struck != null && !struck.IsDestroyed ? struck.GetComponent<NPC>() : null;
        if (stopped != null) stopped.enabled = false;
        struck = null;
    }

    /// <summary>The follow camera draws up, back and to the side of what was hit, to look past the car at it.</summary>
    private void LookAtWhatWasHit()
    {
        rig = car.myCamera != null ? car.myCamera.GetComponent<MainCamera>() : null;
        if (rig == null || !rig.isPlaying) return;
        var aside = impact.X > 0.2f ? 1f : impact.X < -0.2f ? -1f : -hitSide;
        rig.targetOffset = rig.offset + new Vector3(aside * LookAtTheCrash.X, LookAtTheCrash.Y, LookAtTheCrash.Z);
    }

    private void Animate(float dt)
    {
        since += dt;
        var t = since;

        // The knock: a quick turn with a small hop and a bounce back, then the car rocks and rolls
        // forward against what it hit, and stands still from RestSeconds on.
        var k = Ease(Math.Clamp(t / 0.18f, 0f, 1f));
        var settle = Math.Clamp((t - 0.18f) / (RestSeconds - 0.18f), 0f, 1f);
        var rock = MathF.Sin(settle * MathF.PI * 3f) * (1f - settle) * 0.35f;
        model.localRotation = Euler.FromDegrees(0f, hitSide * Knock * k, -hitSide * 4f * k * (1f + rock));
        var back = -0.3f * k * (1f - 0.8f * Ease(settle));
        model.localPosition = new Vector3(hitSide * 0.25f * k, 0.18f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.3f, 0f, 1f)), back);

        var f = Math.Clamp(1f - t / FlashSeconds, 0f, 1f);
        flash.color = flash.color.WithAlpha(0.8f * f * f);
        if (f <= 0f && flash.gameObject.activeSelf) flash.gameObject.SetActive(false);

        var life = Math.Clamp(1f - t / SparkSeconds, 0f, 1f);
        for (var i = 0; i < sparks.Length; i++)
        {
            var s = sparks[i];
            if (!s.gameObject.activeSelf) continue;
            ref var v = ref sparkVelocity[i % sparkVelocity.Length];
            v.Y -= 14f * dt;
            s.transform.localPosition += v * dt;
            s.size = new Vector3(0.2f * life + 0.02f);
            if (life <= 0f) s.gameObject.SetActive(false);
        }

        // The card waits below the screen until a frame has shown the car at rest, then slides up;
        // the dim fades in under it.
        if (slideFrom < 0f && restedBefore) slideFrom = t;
        restedBefore = t >= CardDelay;
        var slide = slideFrom < 0f ? 0f : Math.Clamp((t - slideFrom) / CardSlide, 0f, 1f);
        card.anchoredPosition = new Vector2(0f, 620f * (1f - Ease(slide)));
        dim.color = dim.color.WithAlpha(dimAlpha * Math.Clamp(t / (CardDelay + CardSlide), 0f, 1f));
    }

    /// <summary>Fast at first, settling at the end.</summary>
    private static float Ease(float x) => 1f - (1f - x) * (1f - x) * (1f - x);
}
