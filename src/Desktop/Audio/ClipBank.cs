namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// Each clip synthesised once, as a one-shot and (when a source loops it) as a seamless loop. Keyed
/// by the recipe, since each scene load brings new clip objects with the same sounds.
/// </summary>
internal sealed class ClipBank
{
    private readonly Dictionary<(SynthKind Kind, float Frequency, float Length, bool Loop), float[]> entries = new();

    public float[] SamplesOf(AudioClip clip, bool loop)
    {
        var key = (clip.Kind, clip.Frequency, clip.length, loop);
        if (!entries.TryGetValue(key, out var samples)) entries[key] = samples = Synth.Render(clip.Kind, clip.Frequency, clip.length, loop);
        return samples;
    }
}
