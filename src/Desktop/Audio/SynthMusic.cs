namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// The two music loops, written out note by note: four chords of two bars each, in the minor key of
/// the clip's root. The menu's is slow and soft (pad, bass, a gentle arpeggio); the road's is quicker
/// and has drums. A note that rings past the loop's end is folded back onto its start, so the loop
/// repeats without a seam: its last sample leads into its first as any two neighbours do.
/// </summary>
internal static partial class Synth
{
    /// <summary>The chords, as semitones over the root: i, VI, III, VII (A minor, F, C, G for a root of A).</summary>
    private static readonly int[][] Progression = [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]];

    private const int BeatsPerChord = 8;

    private static float[] Music(SynthKind kind, float root)
    {
        var drive = kind == SynthKind.DriveMusic;
        var bpm = drive ? 120f : 84f;
        var beat = 60f / bpm;
        var beats = Progression.Length * BeatsPerChord;
        var s = new float[(int)MathF.Round(beats * beat * SampleRate)];
        var noise = new Noise(0x3A11 + (int)kind);
        for (var c = 0; c < Progression.Length; c++)
        {
            var chord = Progression[c];
            var at = c * BeatsPerChord * beat;
            var bass = root / 2f * Semitones(chord[0] < -2 ? chord[0] + 12 : chord[0]);
            if (drive) DriveChord(s, at, beat, root, chord, bass, ref noise);
            else MenuChord(s, at, beat, root, chord, bass);
        }
        Normalise(s);
        return s;
    }

    private static void MenuChord(float[] s, float at, float beat, float root, int[] chord, float bass)
    {
        var length = BeatsPerChord * beat;
        foreach (var n in chord) Note(s, at, length + 1.2f, t => 0.22f * Pad(t, length, root * 2f * Semitones(n)));
        for (var b = 0; b < BeatsPerChord; b += 2) Note(s, at + b * beat, 2f * beat, t => 0.5f * Pluck(t, bass, 2.2f, 0.1f));
        // A slow arpeggio an octave above the pad, up and down the chord.
        int[] order = [0, 1, 2, 1];
        for (var i = 0; i < BeatsPerChord * 2; i++)
        {
            var f = root * 4f * Semitones(chord[order[i % order.Length]]);
            Note(s, at + i * beat / 2f, 1.2f, t => 0.16f * Pluck(t, f, 3.5f, 0.25f));
        }
    }

    private static void DriveChord(float[] s, float at, float beat, float root, int[] chord, float bass, ref Noise noise)
    {
        for (var b = 0; b < BeatsPerChord; b++)
        {
            var t0 = at + b * beat;
            Note(s, t0, 0.3f, Kick);
            if (b % 2 == 1) Noisy(s, t0, 0.18f, ref noise, (t, n) => 0.35f * MathF.Exp(-t * 22f) * (n + 0.4f * MathF.Sin(Tau * 190f * t)));
            Noisy(s, t0 + beat / 2f, 0.05f, ref noise, (t, n) => 0.12f * MathF.Exp(-t * 80f) * n);
            for (var e = 0; e < 2; e++)
            {
                var f = bass * (e == 1 && b % 4 == 3 ? 2f : 1f);
                Note(s, t0 + e * beat / 2f, beat / 2f, t => 0.45f * Pluck(t, f, 7f, 0.45f));
            }
        }
        // Sixteenths climbing the chord over two octaves.
        int[] order = [0, 1, 2, 3, 4, 5, 4, 3];
        for (var i = 0; i < BeatsPerChord * 4; i++)
        {
            var step = order[i % order.Length];
            var f = root * 2f * Semitones(chord[step % 3] + 12 * (step / 3));
            Note(s, at + i * beat / 4f, 0.25f, t => 0.13f * Pluck(t, f, 14f, 0.6f));
        }
    }

    private static float Semitones(int n) => MathF.Pow(2f, n / 12f);

    /// <summary>A soft sustained tone: slow swell, held, slow release after <paramref name="held"/> seconds.</summary>
    private static float Pad(float t, float held, float f)
    {
        var swell = MathF.Min(1f, t / 0.6f);
        var release = t > held ? MathF.Max(0f, 1f - (t - held) / 1.2f) : 1f;
        var p = Tau * f * t;
        // Two slightly detuned voices beat slowly, which keeps the pad alive.
        var tone = MathF.Sin(p) + MathF.Sin(p * 1.004f) + 0.3f * MathF.Sin(2f * p) + 0.1f * MathF.Sin(3f * p);
        return swell * release * tone * 0.5f;
    }

    /// <summary>A plucked string: a quick attack and a decay, brighter for a higher <paramref name="bright"/>.</summary>
    private static float Pluck(float t, float f, float decay, float bright)
    {
        var attack = MathF.Min(1f, t / 0.005f);
        var p = Tau * f * t;
        var tone = MathF.Sin(p) + bright * (0.5f * MathF.Sin(2f * p) + 0.33f * MathF.Sin(3f * p) + 0.2f * MathF.Sin(4f * p) * MathF.Exp(-t * 8f));
        return attack * MathF.Exp(-t * decay) * tone;
    }

    /// <summary>A drum: a sine whose pitch falls from 130 Hz to 45 Hz as it dies away (its phase is the integral of that pitch).</summary>
    private static float Kick(float t)
    {
        var phase = Tau * (45f * t + 85f / 30f * (1f - MathF.Exp(-t * 30f)));
        return 0.8f * MathF.Exp(-t * 12f) * MathF.Sin(phase);
    }

    /// <summary>Adds a note that starts <paramref name="at"/> seconds in, folding whatever passes the end back onto the start.</summary>
    private static void Note(float[] s, float at, float seconds, Func<float, float> sound)
    {
        var start = (int)MathF.Round(at * SampleRate);
        var count = (int)(seconds * SampleRate);
        for (var i = 0; i < count; i++) s[(start + i) % s.Length] += sound((float)i / SampleRate);
    }

    private static void Noisy(float[] s, float at, float seconds, ref Noise noise, Func<float, float, float> sound)
    {
        var start = (int)MathF.Round(at * SampleRate);
        var count = (int)(seconds * SampleRate);
        for (var i = 0; i < count; i++) s[(start + i) % s.Length] += sound((float)i / SampleRate, noise.Next());
    }
}
