using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// Each clip synthesised once: as a sound for one-shots, and as an in-memory WAV file that looping
/// streams read from (streams loop without a gap; sounds cannot loop). The memory lives as long as
/// the bank, because the streams keep reading it.
/// </summary>
internal sealed unsafe class ClipBank : IDisposable
{
    private sealed class Entry
    {
        public Sound Sound;
        public bool HasSound;
        public byte* Wav;
        public int WavLength;
    }

    // Keyed by the recipe: each scene load brings new clip objects with the same sounds.
    private readonly Dictionary<(SynthKind Kind, float Frequency, float Length), Entry> entries = new();

    /// <summary>The shared sound of a clip; play it through an alias so that several sources can overlap.</summary>
    public Sound SoundOf(AudioClip clip)
    {
        var e = EntryOf(clip);
        if (e.HasSound) return e.Sound;
        var pcm = ToPcm(Synth.Render(clip.Kind, clip.Frequency, clip.length));
        fixed (short* data = pcm)
        {
            // The sound takes its own copy of the samples.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            e.Sound = Raylib.LoadSoundFromWave(wave);
        }
        e.HasSound = true;
        return e.Sound;
    }

    /// <summary>A new looping stream of a clip; the caller unloads it.</summary>
    public Music LoopOf(AudioClip clip)
    {
        var e = EntryOf(clip);
        if (e.Wav == null)
        {
            var pcm = ToPcm(Synth.Render(clip.Kind, clip.Frequency, clip.length, loop: true));
            e.WavLength = 44 + pcm.Length * 2;
            e.Wav = (byte*)NativeMemory.Alloc((nuint)e.WavLength);
            WriteWav(new Span<byte>(e.Wav, e.WavLength), pcm);
        }
        var music = Raylib.LoadMusicStreamFromMemory(WavType(), e.Wav, e.WavLength);
        music.Looping = true;
        return music;
    }

    private Entry EntryOf(AudioClip clip)
    {
        var key = (clip.Kind, clip.Frequency, clip.length);
        if (entries.TryGetValue(key, out var e)) return e;
        entries[key] = e = new Entry();
        return e;
    }

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp(samples[i] * short.MaxValue, short.MinValue, short.MaxValue);
        return pcm;
    }

    private static sbyte* WavType()
    {
        // ".wav" with its terminating zero, in static memory.
        fixed (byte* p = ".wav\0"u8) return (sbyte*)p;
    }

    /// <summary>A 16-bit mono PCM file.</summary>
    public static void WriteWav(Span<byte> into, ReadOnlySpan<short> pcm)
    {
        var dataBytes = pcm.Length * 2;
        "RIFF"u8.CopyTo(into);
        BinaryPrimitives.WriteInt32LittleEndian(into[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(into[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(into[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(into[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(into[24..], Synth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(into[28..], Synth.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(into[34..], 16);
        "data"u8.CopyTo(into[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(into[40..], dataBytes);
        for (var i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(into[(44 + i * 2)..], pcm[i]);
    }

    /// <summary>Frees the sounds and files; every stream made from them must be unloaded first.</summary>
    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            if (e.HasSound) Raylib.UnloadSound(e.Sound);
            if (e.Wav != null) NativeMemory.Free(e.Wav);
        }
        entries.Clear();
    }
}
