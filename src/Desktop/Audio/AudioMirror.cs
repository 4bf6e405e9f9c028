using Raylib_cs;

namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// Plays what the scene's audio sources say, each frame. Without a sound device the game runs
/// silent; sound never stops or breaks the game.
/// </summary>
internal sealed class AudioMirror : IDisposable
{
    private readonly ClipBank bank = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioSource> gone = new();
    private readonly bool ready;
    private int collectedVersion = int.MinValue;

    public AudioMirror()
    {
        if (SoundDevice.MayExist())
        {
            // The library's own warnings about a missing device would only repeat the line below.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            ready = Raylib.IsAudioDeviceReady();
        }
        if (!ready) Log.Info("No sound device could be opened; the game runs silent.");
    }

    public void Sync()
    {
        if (!ready) return;
        Collect();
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
        foreach (var (source, voice) in voices)
        {
            if (!source.IsDestroyed) continue;
            voice.Dispose();
            gone.Add(source);
        }
        foreach (var s in gone) voices.Remove(s);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) v.Dispose();
        voices.Clear();
        if (!ready) return;
        bank.Dispose();
        Raylib.CloseAudioDevice();
    }
}
