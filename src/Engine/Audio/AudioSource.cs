namespace EndlessDrive.Engine;

/// <summary>
/// A sound source. The engine keeps only its state; the desktop's audio mirrors it each frame, so a
/// machine without a sound device (or a test) runs the same game code.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float pitch = 1f;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    /// <summary>Counts calls to <see cref="Play"/>; the audio backend restarts the sound when it changes.</summary>
    public int PlayCount { get; private set; }
    public bool isPlaying { get; private set; }
    public float PlayStartedAt { get; private set; }

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        PlayCount++;
        isPlaying = true;
        PlayStartedAt = Time.unscaledTime;
    }

    public void Stop() => isPlaying = false;

    /// <summary>Marks a one-shot clip as finished once its length has passed (the backend may end it sooner).</summary>
    protected internal override void Update()
    {
        if (isPlaying && !loop && clip != null && Time.unscaledTime - PlayStartedAt > clip.length / MathF.Max(0.1f, pitch))
            isPlaying = false;
    }
}
