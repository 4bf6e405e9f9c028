namespace EndlessDrive.Game.Driving;

/// <summary>
/// The glitter of a picked-up coin: a few bright bits that burst out of it and fade. One pool for
/// the whole road, so a coin line carries no extra parts of its own.
/// </summary>
public sealed class CoinSparkles : Component
{
    public const float Seconds = 0.4f;
    public const int BitsPerBurst = 6;

    public MeshShape[] bits = [];

    private readonly Vector3[] velocity = new Vector3[64];
    private readonly float[] age = new float[64];
    private readonly Random scatter = new(5);
    private int next;

    /// <summary>Starts a burst at a point of the world; the oldest bits are reused first.</summary>
    public void Burst(Vector3 at)
    {
        for (var n = 0; n < BitsPerBurst && bits.Length > 0; n++)
        {
            var i = next;
            next = (next + 1) % Math.Min(bits.Length, velocity.Length);
            var a = n / (float)BitsPerBurst * MathF.PI * 2f + (float)scatter.NextDouble();
            velocity[i] = new Vector3(MathF.Cos(a) * 3f, 2.5f + MathF.Sin(a) * 2.5f, 4f);
            age[i] = 0f;
            bits[i].transform.position = at;
            bits[i].gameObject.SetActive(true);
        }
    }

    public int Glittering
    {
        get
        {
            var n = 0;
            foreach (var b in bits) if (b.gameObject.activeSelf) n++;
            return n;
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < bits.Length && i < velocity.Length; i++)
        {
            var b = bits[i];
            if (!b.gameObject.activeSelf) continue;
            age[i] += dt;
            var life = 1f - age[i] / Seconds;
            if (life <= 0f)
            {
                b.gameObject.SetActive(false);
                continue;
            }
            b.transform.position += velocity[i] * dt;
            b.size = new Vector3(0.18f * life);
            b.transform.localRotation = Euler.FromDegrees(45f, age[i] * 720f, 45f);
        }
    }
}
