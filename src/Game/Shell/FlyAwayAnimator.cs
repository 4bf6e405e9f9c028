namespace EndlessDrive.Game.Shell;

/// <summary>
/// The menu showroom's animation: on "fly" it lifts off, speeding up, drifting back and turning,
/// until it is out of sight and switches itself off.
/// </summary>
public sealed class FlyAwayAnimator : Animator
{
    private const float Lift = 14f;
    private const float Drift = 3f;
    private const float Spin = 18f;
    private const float Duration = 3f;

    private Vector3 start;
    private Quaternion startRotation;
    private float flying = -1f;

    public bool IsFlying => flying >= 0f;

    protected override void OnTrigger(string trigger)
    {
        if (trigger != "fly" || IsFlying) return;
        start = transform.localPosition;
        startRotation = transform.localRotation;
        flying = 0f;
    }

    protected override void Update()
    {
        if (!IsFlying) return;
        flying += Time.deltaTime;
        var t = flying;
        transform.localPosition = start + new Vector3(-Drift * t * t * 0.3f, 0.5f * Lift * t * t + 1.5f * t, -Drift * t * t);
        transform.localRotation = Quaternion.Normalize(startRotation * Euler.FromDegrees(4f * t, Spin * t * t, 0f));
        if (flying > Duration) gameObject.SetActive(false);
    }
}
