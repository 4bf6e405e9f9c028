namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// What one audio source sounds like right now, in the game's own mixer. It follows the source's
/// state each frame: a new Play starts it from the top, a stop or a hidden or disabled source
/// silences it (a loop starts again from its top when heard again), pitch and volume follow the
/// source. Pitch plays the clip faster or slower (and so higher or lower); a change of volume is
/// spread over the next block, so a fade has no steps.
/// </summary>
internal sealed class Voice(ClipBank bank)
{
    private AudioClip? clip;
    private float[] samples = [];
    private bool pending;
    private bool looping;
    private int playCount;
    private double position;
    private bool sounding;
    private float pitch = 1f;
    private float volume;
    private float lastVolume;

    /// <summary>True while the voice adds anything to the mix.</summary>
    public bool Sounding => sounding;

    public void Follow(AudioSource source)
    {
        var wanted = source.clip;
        if (wanted != clip || (wanted != null && source.loop != looping))
        {
            clip = wanted;
            looping = source.loop;
            samples = [];
            pending = wanted != null;
            sounding = false;
        }
        if (pending && bank.SamplesOf(clip!, looping) is { } made)
        {
            samples = made;
            pending = false;
        }
        var restart = source.PlayCount != playCount;
        playCount = source.PlayCount;
        if (samples.Length == 0) return;

        if (!(source.isPlaying && source.isActiveAndEnabled))
        {
            sounding = false;
            return;
        }
        pitch = float.IsFinite(source.pitch) ? Math.Clamp(source.pitch, 0.05f, 4f) : 1f;
        volume = float.IsFinite(source.volume) ? Math.Clamp(source.volume, 0f, 1f) : 0f;
        if (restart || (looping && !sounding))
        {
            position = 0;
            // A sound that starts begins at its level, not faded in from the last one's.
            lastVolume = volume;
            sounding = true;
        }
    }

    /// <summary>Adds the next <c>into.Length</c> samples of this voice to <paramref name="into"/>.</summary>
    public void MixInto(Span<float> into)
    {
        if (!sounding) return;
        var n = into.Length;
        var from = lastVolume;
        var step = (volume - from) / n;
        lastVolume = volume;
        var length = samples.Length;
        if (from == 0f && volume == 0f)
        {
            // Silent, but still moving on: a loop faded out comes back where it would have been.
            Advance(n);
            return;
        }
        var s = samples;
        var p = position;
        for (var i = 0; i < n; i++)
        {
            var at = (int)p;
            if (at >= length)
            {
                if (!looping)
                {
                    sounding = false;
                    break;
                }
                p -= length;
                at = (int)p;
            }
            var next = at + 1 < length ? s[at + 1] : looping ? s[0] : 0f;
            var frac = (float)(p - at);
            into[i] += (from + step * i) * (s[at] + (next - s[at]) * frac);
            p += pitch;
        }
        position = p;
    }

    private void Advance(int n)
    {
        position += pitch * n;
        if (looping) position %= samples.Length;
        else if (position >= samples.Length) sounding = false;
    }
}
