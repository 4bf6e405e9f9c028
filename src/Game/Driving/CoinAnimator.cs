namespace EndlessDrive.Game.Driving;

/// <summary>
/// A coin's look: it spins while it waits; on "pick" it pops up, shrinks and vanishes, and stops
/// taking contacts, so a coin that is gone cannot be collected any more.
/// </summary>
public sealed class CoinAnimator : Animator
{
    private const float SpinDegreesPerSecond = 180f;
    private const float PickSeconds = 0.35f;
    private static readonly Quaternion Upright = Euler.FromDegrees(90f, 0f, 0f);

    /// <summary>The visible disc; the coin object itself keeps its collider and place.</summary>
    public Transform disc = null!;
    private float spin;
    private float pickedFor = -1f;

    protected override void OnTrigger(string trigger)
    {
        if (trigger != "pick" || pickedFor >= 0f) return;
        pickedFor = 0f;
        var col = GetComponent<Collider>();
        if (col != null) col.enabled = false;
        FindObjectOfType<CoinSparkles>()?.Burst(transform.position);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (pickedFor < 0f)
        {
            spin += SpinDegreesPerSecond * dt;
            disc.localRotation = Euler.Yaw(spin) * Upright;
            return;
        }
        if (!disc.gameObject.activeSelf) return;
        pickedFor += dt;
        var t = MathF.Min(pickedFor / PickSeconds, 1f);
        spin += SpinDegreesPerSecond * 4f * dt;
        disc.localRotation = Euler.Yaw(spin) * Upright;
        disc.localPosition = new Vector3(0f, 1.6f * t * (2f - t), 0f);
        disc.localScale = new Vector3(1f - t);
        if (t >= 1f) disc.gameObject.SetActive(false);
    }
}
