using Raylib_cs;

namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// What one audio source sounds like right now: a sound alias for one-shots, a looping stream for
/// loops. It follows the source's state: a new Play restarts it, a stop or a hidden or disabled
/// source silences it, pitch and volume follow the source.
/// </summary>
internal sealed class Voice(ClipBank bank) : IDisposable
{
    private AudioClip? clip;
    private bool looping;
    private Sound alias;
    private Music stream;
    private bool loaded;
    private int playCount;
    private float pitch = float.NaN;
    private float volume = float.NaN;

    public void Follow(AudioSource source)
    {
        var wanted = source.clip;
        if (wanted != clip || (wanted != null && source.loop != looping)) Load(wanted, source.loop);
        var restart = source.PlayCount != playCount;
        playCount = source.PlayCount;
        if (!loaded) return;

        var audible = source.isPlaying && source.isActiveAndEnabled;
        if (!audible)
        {
            Stop();
            return;
        }
        ApplyLevels(source);
        if (looping)
        {
            if (restart) Raylib.StopMusicStream(stream);
            if (!Raylib.IsMusicStreamPlaying(stream)) Raylib.PlayMusicStream(stream);
            Raylib.UpdateMusicStream(stream);
        }
        else if (restart)
        {
            Raylib.StopSound(alias);
            Raylib.PlaySound(alias);
        }
    }

    private void ApplyLevels(AudioSource source)
    {
        var p = Math.Clamp(source.pitch, 0.05f, 4f);
        var v = Math.Clamp(source.volume, 0f, 1f);
        if (p != pitch)
        {
            pitch = p;
            if (looping) Raylib.SetMusicPitch(stream, p);
            else Raylib.SetSoundPitch(alias, p);
        }
        if (v != volume)
        {
            volume = v;
            if (looping) Raylib.SetMusicVolume(stream, v);
            else Raylib.SetSoundVolume(alias, v);
        }
    }

    private void Load(AudioClip? newClip, bool loop)
    {
        Unload();
        clip = newClip;
        looping = loop;
        if (newClip == null) return;
        if (loop)
        {
            stream = bank.LoopOf(newClip);
            loaded = Raylib.IsMusicValid(stream);
        }
        else
        {
            alias = Raylib.LoadSoundAlias(bank.SoundOf(newClip));
            loaded = Raylib.IsSoundValid(alias);
        }
        pitch = volume = float.NaN;
    }

    private void Stop()
    {
        if (looping) Raylib.StopMusicStream(stream);
        else Raylib.StopSound(alias);
    }

    private void Unload()
    {
        if (!loaded) return;
        Stop();
        if (looping) Raylib.UnloadMusicStream(stream);
        else Raylib.UnloadSoundAlias(alias);
        loaded = false;
    }

    public void Dispose() => Unload();
}
