namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// Each clip synthesised once, as a one-shot and (when a source loops it) as a seamless loop. Keyed
/// by the recipe, since each scene load brings new clip objects with the same sounds. Effects take a
/// few milliseconds and are made at once; the music loops take far longer, so they are made off the
/// frame thread and start to play when ready instead of holding up a frame.
/// </summary>
internal sealed class ClipBank
{
    private readonly Dictionary<(SynthKind Kind, float Frequency, float Length, bool Loop), Task<float[]>> entries = new();

    /// <summary>The clip's samples, or null while they are still being made.</summary>
    public float[]? SamplesOf(AudioClip clip, bool loop)
    {
        (SynthKind Kind, float Frequency, float Length, bool Loop) key = (clip.Kind, clip.Frequency, clip.length, loop);
        if (!entries.TryGetValue(key, out var made))
        {
            made = IsLong(clip.Kind)
                ? Task.Run(() => Synth.Render(key.Kind, key.Frequency, key.Length, key.Loop))
                : Task.FromResult(Synth.Render(clip.Kind, clip.Frequency, clip.length, loop));
            entries[key] = made;
        }
        return made.IsCompletedSuccessfully ? made.Result : null;
    }

    /// <summary>Waits until every clip asked for so far is made (for tests and tools that mix at once).</summary>
    public void WaitForAll() => Task.WaitAll([.. entries.Values]);

    private static bool IsLong(SynthKind kind) => kind is SynthKind.MenuMusic or SynthKind.DriveMusic;
}
