namespace EndlessDrive.Game.Shell;

/// <summary>
/// The menu showroom's animation: on "fly" it lifts off, speeding up, drifting back and tipping
/// backwards, until it is out of sight and switches itself off. It never turns about the upright:
/// a turn would swing the far ends of its walls forward, into the view of the camera that is
/// taking up its place behind the car. A part set as <see cref="sinking"/> (the floor)
/// goes down into the ground instead, straight and fast, and hides once it is under the road.
/// </summary>
public sealed class FlyAwayAnimator : Animator
{
    /// <summary>Upward acceleration; quick enough that the walls leave the view within a second.</summary>
    private const float Lift = 36f;
    /// <summary>The upward speed it leaves with, so the walls are over the camera's head as it swings round to the road.</summary>
    private const float LiftOff = 8f;
    private const float Sink = 12f;
    /// <summary>How deep the sinking part goes before it hides: deeper than its tallest prop is high.</summary>
    private const float SinkDepth = 1.6f;
    /// <summary>Backward acceleration, away from the road the camera turns to.</summary>
    private const float Drift = 10f;
    /// <summary>Degrees per second it tips backwards by, its top leading away from the camera.</summary>
    private const float Tip = 12f;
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
        transform.localPosition = start + new Vector3(0f, 0.5f * Lift * t * t + LiftOff * t, -Drift * t * t);
        transform.localRotation = Quaternion.Normalize(startRotation * Euler.FromDegrees(-Tip * t, 0f, 0f));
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
