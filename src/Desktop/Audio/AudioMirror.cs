namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// Plays what the scene's audio sources say. Each frame it brings the voices up to the sources'
/// state, then mixes as many samples as the frame lasted (the game's real-time clock, so sample N
/// of the mix is heard N / 44100 s after the first frame) and hands the very same samples to the
/// sound device and to the recording, when there is one. Without a device and without a recording
/// it does nothing at all; sound never stops or breaks the game.
/// </summary>
internal sealed class AudioMirror : IDisposable
{
    private const int Block = 1024;

    private readonly ClipBank bank = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<Voice> playing = new();
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioSource> gone = new();
    private readonly Mixer mixer = new();
    private readonly short[] block = new short[Block];
    private readonly SoundOutput? output;
    private readonly WavRecorder? recorder;
    private int collectedVersion = int.MinValue;
    private double seconds;
    private long mixed;

    public AudioMirror(WavRecorder? recorder = null)
    {
        this.recorder = recorder;
        output = SoundOutput.Open();
    }

    /// <summary>Follows the sources after a frame of <paramref name="deltaSeconds"/> and mixes that frame's sound.</summary>
    public void Sync(float deltaSeconds)
    {
        if (output == null && recorder == null) return;
        Collect();
        playing.Clear();
        foreach (var source in sources)
        {
            if (source.IsDestroyed) continue;
            if (!voices.TryGetValue(source, out var voice))
            {
                // A source that was never played needs no voice yet.
                if (source.PlayCount == 0 || source.clip == null) continue;
                voices[source] = voice = new Voice(bank);
            }
            voice.Follow(source);
            if (voice.Sounding) playing.Add(voice);
        }
        Mix(deltaSeconds);
    }

    private void Mix(float deltaSeconds)
    {
        if (float.IsFinite(deltaSeconds) && deltaSeconds > 0f) seconds += deltaSeconds;
        var due = (long)(seconds * Synth.SampleRate) - mixed;
        var volume = AudioListener.volume;
        while (due > 0)
        {
            var n = (int)Math.Min(due, Block);
            var pcm = block.AsSpan(0, n);
            mixer.Render(playing, volume, pcm);
            if (output != null) SoundOutput.Write(pcm);
            recorder?.Write(pcm);
            due -= n;
            mixed += n;
        }
    }

    private void Collect()
    {
        var runtime = Runtime.Current;
        if (runtime.SceneVersion == collectedVersion) return;
        collectedVersion = runtime.SceneVersion;
        sources.Clear();
        var all = runtime.Components;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is AudioSource s && !s.IsDestroyed) sources.Add(s);
        gone.Clear();
        foreach (var source in voices.Keys)
            if (source.IsDestroyed) gone.Add(source);
        foreach (var s in gone) voices.Remove(s);
    }

    public void Dispose()
    {
        voices.Clear();
        output?.Dispose();
        recorder?.Dispose();
    }
}
