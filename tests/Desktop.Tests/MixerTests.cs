/*
 * Drives the audio path by hand: a source is played, a Voice follows it, and a Mixer renders the
 * voices into 16-bit samples that the tests inspect. Mixer and voices carry state from one render
 * to the next, so the order of Follow and Mix calls matters. The sound tests call Runtime.Reset
 * before they create sources. The recorder tests write samples to a WAV file and read them back
 * through its header.
 */
using System.Buffers.Binary;
using EndlessDrive.Desktop.Audio;
using EndlessDrive.Desktop.Tests.Support;

namespace EndlessDrive.Desktop.Tests;

/// <summary>The game's own mixer, voices and recording, without a window or a sound device.</summary>
public sealed class MixerTests
{
    /// <summary>
    /// Played looped throughout these tests, so it does not run out during a render; Bang is played
    /// once and ends.
    /// </summary>
    private static readonly AudioClip Hum = new("Hum", SynthKind.EngineHum, 100f, 1f);
    private static readonly AudioClip Bang = new("Bang", SynthKind.Crash, 90f, 0.6f);

    /// <summary>A source in a fresh scene, played, with the given settings.</summary>
    private static AudioSource Playing(AudioClip clip, float volume = 1f, bool loop = false, float pitch = 1f)
    {
        var go = new GameObject("Source");
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        s.pitch = pitch;
        s.Play();
        return s;
    }

    /// <summary>
    /// Renders one block of the given number of samples; a further call with the same mixer and
    /// voices continues where the last one stopped.
    /// </summary>
    private static short[] Mix(Mixer mixer, IReadOnlyList<Voice> voices, int count, float volume = 1f)
    {
        var pcm = new short[count];
        mixer.Render(voices, volume, pcm);
        return pcm;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(40)]
    public void However_many_loud_sounds_play_at_once_no_sample_passes_the_ceiling(int sounds)
    {
        Runtime.Reset();
        var bank = new ClipBank();
        var voices = new List<Voice>();
        for (var i = 0; i < sounds; i++)
        {
            var v = new Voice(bank);
            // Even places get the single bang and odd ones the looping hum: 1 sound is a bang
            // alone, 8 are four of each.
            v.Follow(Playing(i % 2 == 0 ? Bang : Hum, loop: i % 2 == 1));
            voices.Add(v);
        }

        var pcm = Mix(new Mixer(), voices, Synth.SampleRate / 2);

        // Widened to int first, because Math.Abs on a short of -32768 throws.
        var peak = pcm.Max(s => Math.Abs((int)s));
        // The lower bound of 1 rejects silence, which would otherwise pass under any ceiling; the
        // extra 1 at the top allows for rounding.
        Assert.InRange(peak, 1, (int)(Mixer.Ceiling * short.MaxValue) + 1);
    }

    [Fact]
    public void A_change_of_volume_is_spread_over_the_block_without_a_step()
    {
        Runtime.Reset();
        var (held, fading) = (Playing(Hum, loop: true), Playing(Hum, loop: true));
        var bank = new ClipBank();
        var (steady, fader) = (new Voice(bank), new Voice(bank));
        steady.Follow(held);
        fader.Follow(fading);
        var (a, b) = (new Mixer(), new Mixer());
        // A first block at equal volume brings both pairs to the same place in the clip, so the
        // next blocks can be compared sample by sample.
        Mix(a, [steady], 2048);
        Mix(b, [fader], 2048);

        fading.volume = 0f;
        fader.Follow(fading);
        var full = Mix(a, [steady], 2048);
        var faded = Mix(b, [fader], 2048);

        // Each sample is the steady one times a gain that falls evenly from 1 to 0 across the block.
        for (var i = 0; i < full.Length; i += 97)
        {
            // At i = 970 the gain is 1 - 970/2048, about 0.526, so a steady sample of 10000 should
            // have faded to about 5264. The tolerance of 2 covers rounding.
            var expected = full[i] * (1f - i / 2048f);
            Assert.True(Math.Abs(faded[i] - expected) <= 2f, $"sample {i}: {faded[i]}, not {expected:0}");
        }
        // The fade ended at 0, so the following block must stay silent throughout.
        Assert.All(Mix(b, [fader], 512), s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void The_overall_volume_at_zero_is_silence_and_a_bad_one_is_no_noise(float volume)
    {
        Runtime.Reset();
        var voice = new Voice(new ClipBank());
        voice.Follow(Playing(Bang));
        var pcm = Mix(new Mixer(), [voice], 4096, volume);
        // NaN is not equal to 0, so it takes the else branch, where the sound must still be heard.
        if (volume == 0f) Assert.All(pcm, s => Assert.Equal(0, s));
        else Assert.Contains(pcm, s => s != 0);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Pitch_plays_the_clip_faster_or_slower(float pitch)
    {
        Runtime.Reset();
        var once = new Voice(new ClipBank());
        once.Follow(Playing(Bang, pitch: pitch));
        // Length in output samples: pitch 2 halves it and pitch 0.5 doubles it.
        var length = (int)(Bang.length * Synth.SampleRate / pitch);
        var pcm = Mix(new Mixer(), [once], length + 4096);

        // Sound up to about the clip's length at that pitch, nothing after it.
        Assert.Contains(pcm.Take(length).Skip(length * 9 / 10), s => s != 0);
        // Two samples of slack for rounding at the clip's end.
        Assert.All(pcm.Skip(length + 2), s => Assert.Equal(0, s));
        Assert.False(once.Sounding);
    }

    [Fact]
    public void A_recording_reads_as_a_whole_wav_file_while_it_runs_and_after_it_ends()
    {
        using var folder = new TempFolder();
        var path = folder.File("nested/take.wav");
        var recorder = WavRecorder.Create(path, out var error);
        Assert.NotNull(recorder);
        Assert.Null(error);
        // Ten samples more than a second, so this write passes the one-second mark and the header
        // must count the extra ten as well.
        var second = Enumerable.Range(0, Synth.SampleRate + 10).Select(i => (short)(i % 200 - 100)).ToArray();
        recorder.Write(second);

        // A game stopped from outside leaves the header as of the last whole second.
        Assert.Equal(second.Length, Read(path).Length);

        // Seven samples do not fill another second; the header is read again only after Dispose,
        // which must leave them counted.
        recorder.Write(second.AsSpan(0, 7));
        recorder.Dispose();
        var all = Read(path);
        Assert.Equal(second.Length + 7, all.Length);
        Assert.Equal(second.Concat(second.Take(7)), all);
    }

    [Fact]
    public void A_recording_that_cannot_be_made_says_why()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("file"), "");
        // The folder part of this path is an ordinary file, so nothing can be created beneath it.
        Assert.Null(WavRecorder.Create(Path.Combine(folder.File("file"), "take.wav"), out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>The samples of a WAV file whose header matches its length, as <see cref="WavSound"/> checks it.</summary>
    private static short[] Read(string path)
    {
        using var copy = new TempFolder();
        // The recorder still holds the file open for writing; read a copy.
        var bytes = File.ReadAllBytes(path);
        // Bytes 40 to 43 of a plain 44-byte WAV header hold the size of the sample data in bytes.
        var data = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        var whole = copy.File("whole.wav");
        // Cut to what the header claims: 7 samples are 14 bytes, giving a file of 58. A header
        // claiming more than was written makes the slice throw.
        File.WriteAllBytes(whole, bytes.AsSpan(0, 44 + data).ToArray());
        return WavSound.Load(whole).Samples;
    }
}
