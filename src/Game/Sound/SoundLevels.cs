namespace EndlessDrive.Game.Sound;

/// <summary>
/// The player's two volumes, remembered in the preferences: SOUND over everything the game plays
/// (0 is silence) and MUSIC for the music alone, each from 0 to 1. A missing, unreadable or
/// out-of-range value reads as its default.
/// </summary>
public static class SoundLevels
{
    public const string SoundKey = "soundVolume", MusicKey = "musicVolume";
    public const float DefaultSound = 1f, DefaultMusic = 0.7f;

    public static float Sound
    {
        get => Read(SoundKey, DefaultSound);
        set
        {
            Prefs.SetFloat(SoundKey, Held(value, DefaultSound));
            Apply();
        }
    }

    public static float Music
    {
        get => Read(MusicKey, DefaultMusic);
        set => Prefs.SetFloat(MusicKey, Held(value, DefaultMusic));
    }

    /// <summary>Hands the SOUND volume to the listener, which the sound output applies to the whole mix.</summary>
    public static void Apply() => AudioListener.volume = Sound;

    private static float Read(string key, float fallback) => Held(Prefs.GetFloat(key, fallback), fallback);

    private static float Held(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
