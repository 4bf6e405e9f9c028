namespace EndlessDrive.Game.Shell;

/// <summary>
/// The menu showroom's animation: on "fly" it lifts off, speeding up, drifting back and turning,
/// until it is out of sight and switches itself off. A part set as <see cref="sinking"/> (the floor)
/// goes down into the ground instead, straight and fast, and hides once it is under the road.
/// </summary>
public sealed class FlyAwayAnimator : Animator
{
    /// <summary>Upward acceleration; quick enough that the walls leave the view within a second.</summary>
    private const float Lift = 30f;
    private const float LiftOff = 4f;
    private const float Sink = 12f;
    /// <summary>How deep the sinking part goes before it hides: deeper than its tallest prop is high.</summary>
    private const float SinkDepth = 1.6f;
    private const float Drift = 3f;
    private const float Spin = 18f;
    private const float Duration = 3f;

    public Transform? sinking;

    private Vector3 start;
    private Quaternion startRotation;
    private Vector3 sinkStart;
    private Quaternion sinkRotation;
    private float flying = -1f;

    public bool IsFlying => flying >= 0f;

    protected override void OnTrigger(string trigger)
    {
        if (trigger != "fly" || IsFlying) return;
        start = transform.localPosition;
        startRotation = transform.localRotation;
        if (sinking != null)
        {
            sinkStart = sinking.position;
            sinkRotation = sinking.rotation;
        }
        flying = 0f;
    }

    protected override void Update()
    {
        if (!IsFlying) return;
        flying += Time.deltaTime;
        var t = flying;
        transform.localPosition = start + new Vector3(-Drift * t * t * 0.3f, 0.5f * Lift * t * t + LiftOff * t, -Drift * t * t);
        transform.localRotation = Quaternion.Normalize(startRotation * Euler.FromDegrees(4f * t, Spin * t * t, 0f));
        if (sinking != null && sinking.gameObject.activeSelf)
        {
            var down = 0.5f * Sink * t * t + t;
            sinking.position = sinkStart - new Vector3(0f, down, 0f);
            sinking.rotation = sinkRotation;
            if (down > SinkDepth) sinking.gameObject.SetActive(false);
        }
        if (flying > Duration) gameObject.SetActive(false);
    }
}
