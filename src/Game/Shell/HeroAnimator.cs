namespace EndlessDrive.Game.Shell;

/// <summary>
/// The hero's procedural animation, on the object that holds the hero models. Idle: a gentle sway,
/// breathing and now and then a wave. Trigger "enterCar": walks forward to the car door and shrinks
/// into the car. Bools "pushup" and "benchPress": the gym's exercise loops.
/// </summary>
public sealed class HeroAnimator : Animator
{
    public const string EnterCar = "enterCar", Pushup = "pushup", BenchPress = "benchPress";

    private const float WalkSeconds = 0.9f, WalkDistance = 0.35f;
    private const float ShrinkSeconds = 0.5f, ShrinkDistance = 0.15f;
    private const float ShoulderHeight = 1.46f, ArmLength = 0.68f, BenchHeight = 0.45f, HandReach = 0.64f;

    /// <summary>The hero's shadow on the ground; it shrinks away with the hero.</summary>
    public Transform? shadow;

    /// <summary>
    /// A point beside the rig (a child of the hero's root) that the bench press keeps between the
    /// hero's hands, so a bar hung on it goes up and down with them.
    /// </summary>
    public Transform? barMount;

    private Vector3 restPosition;
    private Vector3 shadowScale = Vector3.One;
    private float clock;
    private float entering = -1f;
    private HeroLimbs? limbs;

    /// <summary>True once the hero has disappeared into the car.</summary>
    public bool IsInCar => entering >= WalkSeconds + ShrinkSeconds;

    protected override void Awake()
    {
        restPosition = transform.localPosition;
        if (shadow != null) shadowScale = shadow.localScale;
    }

    protected override void OnTrigger(string trigger)
    {
        if (trigger == EnterCar) entering = 0f;
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        clock += dt;
        var body = ShownModel();
        if (entering >= 0f)
        {
            AnimateEntering(body, dt);
            KeepShadowUnder();
        }
        else if (GetBool(Pushup)) AnimatePushups(body);
        else if (GetBool(BenchPress)) AnimateBenchPress(body);
        else AnimateIdle(body);
    }

    private HeroLimbs? ShownModel()
    {
        if (limbs != null && limbs.Model.activeSelf) return limbs;
        limbs = null;
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.activeSelf) return limbs = new HeroLimbs(child);
        }
        return null;
    }

    private void AnimateIdle(HeroLimbs? body)
    {
        transform.localPosition = restPosition;
        transform.localScale = Vector3.One;
        transform.localRotation = Euler.FromDegrees(0, 0, MathF.Sin(clock * 1.3f) * 2.5f);
        var swing = MathF.Sin(clock * 1.3f) * 4f;
        // A wave with the right arm for a second and a half of every seven.
        var wave = clock % 7f;
        var raise = wave < 1.5f ? MathF.Sin(wave / 1.5f * MathF.PI) : 0f;
        body?.Pose(0, 0, swing, -swing, 6f, 6f + raise * 140f + raise * MathF.Sin(clock * 12f) * 15f);
        body?.ArmReach(1f);
        body?.Breathe(MathF.Sin(clock * 2.2f) * 0.015f);
        body?.Nod(MathF.Sin(clock * 0.9f) * 3f, MathF.Sin(clock * 0.5f) * 8f);
    }

    private void AnimateEntering(HeroLimbs? body, float dt)
    {
        entering += dt;
        transform.localRotation = Quaternion.Identity;

        if (entering < WalkSeconds)
        {
            // The strides die down as he reaches the door: he stops with his feet together beside it.
            var step = MathF.Sin(entering * 12f) * 32f * MathF.Min(1f, (WalkSeconds - entering) / 0.3f);
            transform.localPosition = restPosition + new Vector3(0, MathF.Abs(MathF.Sin(entering * 12f)) * 0.04f, WalkDistance * entering / WalkSeconds);
            body?.Pose(step, -step, -step * 0.8f, step * 0.8f, 4f, 4f);
            body?.ArmReach(1f);
            return;
        }
        var p = Math.Clamp((entering - WalkSeconds) / ShrinkSeconds, 0f, 1f);
        transform.localPosition = restPosition + new Vector3(0, p * 0.35f, WalkDistance + ShrinkDistance * p);
        var s = MathF.Max(0f, 1f - p);
        transform.localScale = new Vector3(s, s, s);
        if (shadow != null)
        {
            shadow.localScale = shadowScale * s;
            // Gone with the hero: a disc left behind on the road reads as a stain.
            if (p >= 1f) shadow.gameObject.SetActive(false);
        }
        // Ducking in through the door: a knee half raised, not a leg swung into the car's side.
        body?.Pose(-15f * p, 0f, -20f, -20f);
    }

    /// <summary>The shadow walks along under the hero.</summary>
    private void KeepShadowUnder()
    {
        if (shadow?.parent is not { } ground) return;
        var under = ground.InverseTransformPoint(transform.position);
        shadow.localPosition = new Vector3(under.X, shadow.localPosition.Y, under.Z);
    }

    /// <summary>Face down, hands on the ground: the body tilts about the feet, the arms stay vertical.</summary>
    private void AnimatePushups(HeroLimbs? body)
    {
        var depth = 0.5f - 0.5f * MathF.Cos(clock * 4f);
        var tilt = 62f + 13f * depth;
        transform.localPosition = restPosition;
        transform.localScale = Vector3.One;
        transform.localRotation = Euler.FromDegrees(tilt, 0, 0);
        body?.Pose(0, 0, -tilt, -tilt);
        body?.ArmReach(Math.Clamp(ShoulderHeight * MathF.Cos(tilt * MathF.PI / 180f) / ArmLength, 0.3f, 1f));
        body?.Nod(-20f, 0);
    }

    /// <summary>On the back on a bench, pressing the arms up and lowering them again.</summary>
    private void AnimateBenchPress(HeroLimbs? body)
    {
        transform.localPosition = restPosition + new Vector3(0, BenchHeight, 0);
        transform.localScale = Vector3.One;
        transform.localRotation = Euler.FromDegrees(-90f, 0, 0);
        var reach = 0.55f + 0.45f * (0.5f - 0.5f * MathF.Cos(clock * 3f));
        body?.Pose(0, 0, -90f, -90f, 10f, 10f);
        body?.ArmReach(reach);
        body?.Nod(10f, 0);
        // Lying on the back, the shoulders are ShoulderHeight behind the feet and the arms point straight up.
        if (barMount != null) barMount.localPosition = restPosition + new Vector3(0, BenchHeight + HandReach * reach, -ShoulderHeight);
    }
}
