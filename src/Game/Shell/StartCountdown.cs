namespace EndlessDrive.Game.Shell;

/// <summary>
/// Fills the wait of the start sequence, once the hero is in the car: 3, 2, 1 over the seconds
/// before the car takes over, and GO! the moment it does. It follows the run flow's own timed
/// steps and changes none of them.
/// </summary>
public sealed class StartCountdown : Component
{
    /// <summary>Seconds into the sequence at which "3" shows; "2" and "1" follow a second apart.</summary>
    public const float FirstNumberAt = 2f;
    public const float GoSeconds = 0.8f;

    public Label label = null!;
    public AudioSource tick = null!;
    public AudioSource go = null!;
    public float size = 150f;

    private float since = -1f;
    private float goSince = -1f;
    private int shown = -1;

    /// <summary>What shows now: "3", "2", "1", "GO!" or nothing.</summary>
    public string Showing => label.gameObject.activeSelf ? label.text : "";

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        if (since < 0f)
        {
            if (!gm.isPlaying) return;
            since = 0f;
        }
        since += Time.deltaTime;

        if (goSince < 0f && gm.myCar.activeSelf) goSince = 0f;
        if (goSince >= 0f)
        {
            goSince += Time.deltaTime;
            Show(0, goSince, goSince < GoSeconds);
            return;
        }
        var left = 3 - (int)MathF.Floor(since - FirstNumberAt);
        Show(left, since - FirstNumberAt - (3 - left), since >= FirstNumberAt && left >= 1);
    }

    /// <summary>Shows a number (0 for GO!) that pops in large and settles, fading at the end of its second.</summary>
    private void Show(int number, float age, bool visible)
    {
        if (label.gameObject.activeSelf != visible) label.gameObject.SetActive(visible);
        if (!visible) return;
        if (number != shown)
        {
            shown = number;
            label.text = number == 0 ? "GO!" : number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            (number == 0 ? go : tick).Play();
        }
        var pop = Math.Clamp(age / 0.2f, 0f, 1f);
        label.fontSize = size * (1.5f - 0.5f * (1f - (1f - pop) * (1f - pop)));
        var length = number == 0 ? GoSeconds : 1f;
        label.color = label.color.WithAlpha(Math.Clamp((length - age) / 0.25f, 0f, 1f));
    }
}
