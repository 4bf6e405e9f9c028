namespace EndlessDrive.Game.Driving;

/// <summary>
/// The coin counter's answer to a gain: the number pulses and a "+1" rises beside it; a big
/// reward (the coins for watching an ad) gets a small celebration, a burst of coins around the
/// counter. Purely a look: the balance is paid and shown by whoever pays it.
/// </summary>
public sealed class CoinCounterFx : Component
{
    public const float PulseSeconds = 0.3f;
    public const float RiseSeconds = 0.7f;
    public const float CelebrationSeconds = 1.6f;

    public Label counter = null!;
    public Label gain = null!;
    public Vector2 gainStart;
    public Image[] burst = [];
    public AudioSource fanfare = null!;
    public Color gold = Color.Hex("#FFC93C");

    private float baseSize;
    private Color baseColor;
    private float pulse = -1f;
    private float rise = -1f;
    private float party = -1f;
    private float partySize = 1f;
    private readonly Vector2[] burstVelocity = new Vector2[32];
    /// <summary>Where the burst coins wait, as built; each celebration starts them from there.</summary>
    private Vector2? burstStart;
    private readonly Random scatter = new(11);

    public bool Celebrating => party >= 0f;

    /// <summary>A few coins picked up: pulse and "+N".</summary>
    public void Gained(int coins)
    {
        Remember();
        pulse = 0f;
        rise = 0f;
        partySize = 1f;
        ShowGain(coins, 30f);
    }

    /// <summary>A reward: a bigger "+N", a longer pulse, a burst of coins and a fanfare.</summary>
    public void Celebrate(int coins)
    {
        Remember();
        pulse = 0f;
        rise = 0f;
        party = 0f;
        partySize = 1.6f;
        ShowGain(coins, 44f);
        fanfare.Play();
        for (var i = 0; i < burst.Length; i++)
        {
            // Out over the screen (right and down from the counter in its corner), then falling.
            var a = (-30f + (float)scatter.NextDouble() * 130f) * MathF.PI / 180f;
            var speed = 420f + (float)scatter.NextDouble() * 420f;
            burstVelocity[i % burstVelocity.Length] = new Vector2(MathF.Cos(a) * speed, MathF.Sin(a) * speed - 150f);
            var r = burst[i].GetComponent<UIRect>()!;
            if (burstStart == null) burstStart = r.anchoredPosition;
            r.anchoredPosition = burstStart.Value;
            burst[i].gameObject.SetActive(true);
        }
    }

    private void Remember()
    {
        if (baseSize > 0f) return;
        baseSize = counter.fontSize;
        baseColor = counter.color;
    }

    private void ShowGain(int coins, float size)
    {
        Span<char> buf = stackalloc char[16];
        buf[0] = '+';
        coins.TryFormat(buf[1..], out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        gain.SetText(buf[..(n + 1)]);
        gain.fontSize = size;
        gain.color = gold;
        gain.gameObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        // Real time: the counter answers in the menu and during a run alike, paused or not.
        var dt = Time.unscaledDeltaTime;
        if (pulse >= 0f)
        {
            pulse += dt;
            var length = PulseSeconds * partySize;
            var k = Math.Clamp(pulse / length, 0f, 1f);
            var swell = MathF.Sin(MathF.PI * k);
            counter.fontSize = baseSize * (1f + 0.35f * partySize * swell);
            counter.color = Color.Lerp(baseColor, gold, swell);
            if (k >= 1f)
            {
                pulse = -1f;
                counter.fontSize = baseSize;
                counter.color = baseColor;
            }
        }
        if (rise >= 0f)
        {
            rise += dt;
            var length = RiseSeconds * partySize;
            var k = Math.Clamp(rise / length, 0f, 1f);
            gain.GetComponent<UIRect>()!.anchoredPosition = gainStart + new Vector2(0f, -24f * k);
            gain.color = gain.color.WithAlpha(Math.Clamp((1f - k) / 0.4f, 0f, 1f));
            if (k >= 1f)
            {
                rise = -1f;
                gain.gameObject.SetActive(false);
            }
        }
        if (party >= 0f) Burst(dt);
    }

    private void Burst(float dt)
    {
        party += dt;
        var k = Math.Clamp(party / CelebrationSeconds, 0f, 1f);
        for (var i = 0; i < burst.Length; i++)
        {
            var b = burst[i];
            if (!b.gameObject.activeSelf) continue;
            ref var v = ref burstVelocity[i % burstVelocity.Length];
            v.Y += 700f * dt;
            var r = b.GetComponent<UIRect>()!;
            r.anchoredPosition += v * dt;
            b.color = b.color.WithAlpha(Math.Clamp((1f - k) / 0.3f, 0f, 1f));
            if (k >= 1f) b.gameObject.SetActive(false);
        }
        if (k >= 1f) party = -1f;
    }
}
