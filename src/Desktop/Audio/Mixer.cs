namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// Adds the voices into one 16-bit mono stream: the one the sound device plays and the recording
/// keeps. The sum is scaled by the overall volume (ramped across the block, so moving the slider
/// does not click) and a headroom that leaves room for several loud sounds at once; a limiter then
/// holds every sample below <see cref="Ceiling"/>, so nothing ever clips: when a peak would pass it
/// the gain drops at once to meet it and recovers over a fifth of a second.
/// </summary>
internal sealed class Mixer
{
    /// <summary>The highest level a sample reaches, as a share of full scale (-1 dBFS).</summary>
    public const float Ceiling = 0.891f;

    /// <summary>The share of full scale that a source at volume 1 and a full-scale clip reaches.</summary>
    public const float Headroom = 0.4f;

    private static readonly float Recovery = 1f / (0.2f * Synth.SampleRate);

    private float[] sum = new float[1024];
    private float gain = 1f;
    private float lastVolume = -1f;

    /// <summary>The limiter's gain now: 1 when it holds nothing back.</summary>
    public float LimiterGain => gain;

    /// <summary>Mixes the next <c>into.Length</c> samples of <paramref name="voices"/> at <paramref name="volume"/> (0 to 1) into <paramref name="into"/>.</summary>
    public void Render(IReadOnlyList<Voice> voices, float volume, Span<short> into)
    {
        var n = into.Length;
        if (sum.Length < n) sum = new float[n];
        var mix = sum.AsSpan(0, n);
        mix.Clear();
        for (var v = 0; v < voices.Count; v++) voices[v].MixInto(mix);

        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        var from = lastVolume < 0f ? volume : lastVolume;
        lastVolume = volume;
        var step = (volume - from) / n;
        for (var i = 0; i < n; i++)
        {
            var x = mix[i] * Headroom * (from + step * i);
            if (!float.IsFinite(x)) x = 0f;
            var size = MathF.Abs(x) * gain;
            if (size > Ceiling) gain = Ceiling / MathF.Abs(x);
            var y = x * gain;
            gain = MathF.Min(1f, gain + Recovery);
            into[i] = (short)MathF.Round(Math.Clamp(y, -Ceiling, Ceiling) * short.MaxValue);
        }
    }
}
