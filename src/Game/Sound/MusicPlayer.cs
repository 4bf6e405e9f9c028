using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Sound;

/// <summary>
/// Plays the music: the menu loop while the player is in the menus (and on the game-over card), the
/// driving loop while a run is on, cross-fading between them when a run starts and when it ends.
/// Pausing a run lowers the music. It lives across scene loads, so a restart does not cut the music
/// off; both loops keep running, the one not heard at volume 0, so each fades back in where it is.
/// Fades follow real time: a paused run stops game time, not the music.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The seconds a cross-fade between the loops takes.</summary>
    public const float FadeSeconds = 1.5f;

    /// <summary>The music's share of its level while a run is paused, and the seconds it takes to get there.</summary>
    public const float PausedShare = 0.3f, PauseFadeSeconds = 0.3f;

    /// <summary>The music's loudness at a MUSIC volume of 1, beside the effects at their full volume.</summary>
    public const float Loudness = 0.5f;

    public const string ObjectName = "Music";

    public AudioSource menu = null!;
    public AudioSource drive = null!;

    /// <summary>How far the cross-fade has gone: 0 is the menu loop alone, 1 the driving loop alone.</summary>
    public float DriveShare { get; private set; }

    /// <summary>1 while the music plays at its level; <see cref="PausedShare"/> while a run is paused.</summary>
    public float PauseShare { get; private set; } = 1f;

    /// <summary>The one music player of the game, made with its two loops the first time it is asked for.</summary>
    public static MusicPlayer Ensure()
    {
        var found = FindObjectOfType<MusicPlayer>();
        if (found.Alive()) return found;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        var player = go.AddComponent<MusicPlayer>();
        player.menu = Loop(go, MusicClips.Menu);
        player.drive = Loop(go, MusicClips.Drive);
        player.Apply();
        return player;
    }

    private static AudioSource Loop(GameObject go, AudioClip clip)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = true;
        s.volume = 0f;
        s.Play();
        return s;
    }

    /// <summary>A run is on: the controller has started one and its car has not crashed.</summary>
    public static bool RunIsOn()
    {
        var gm = GameManager.Instance;
        if (!gm.Alive() || !gm.isPlaying) return false;
        var car = gm.carControl;
        return car.Alive() && !(car.lostPanel.Alive() && car.lostPanel.activeSelf);
    }

    protected override void Update()
    {
        var driving = RunIsOn();
        var paused = driving && Time.timeScale <= 0f;
        var dt = Time.unscaledDeltaTime;
        DriveShare = Toward(DriveShare, driving ? 1f : 0f, dt / FadeSeconds);
        PauseShare = Toward(PauseShare, paused ? PausedShare : 1f, dt * (1f - PausedShare) / PauseFadeSeconds);
        Apply();
    }

    /// <summary>Equal-power cross-fade: the sum of the two loops' powers stays the same through it.</summary>
    private void Apply()
    {
        var level = Loudness * SoundLevels.Music * PauseShare;
        var angle = DriveShare * MathF.PI / 2f;
        menu.volume = level * MathF.Cos(angle);
        drive.volume = level * MathF.Sin(angle);
    }

    private static float Toward(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
