namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// Makes the game's sounds from their recipes (the game ships no sound files). Each kind is a small
/// formula over time; noise comes from a fixed seed, so a clip always sounds the same. A looping
/// hum holds whole cycles of every partial, so its end meets its start without a click.
/// </summary>
internal static partial class Synth
{
    public const int SampleRate = 44100;
    private const float Peak = 0.85f;

    /// <summary>
    /// Mono samples from -1 to 1. Music is always a loop, whatever its clip's length says. A <paramref name="loop"/> rendering is made to repeat: a steady
    /// level instead of a swell, and its tail cross-faded into its head so that the seam is smooth.
    /// </summary>
    public static float[] Render(SynthKind kind, float frequency, float length, bool loop = false)
    {
        if (kind is SynthKind.MenuMusic or SynthKind.DriveMusic) return Music(kind, frequency);
        var f = Math.Clamp(frequency <= 0 ? 220f : frequency, 20f, 8000f);
        var seconds = Math.Clamp(length, 0.02f, 10f);
        if (kind == SynthKind.EngineHum) seconds = WholeCycles(f, seconds);
        var count = Math.Max(1, (int)MathF.Round(seconds * SampleRate));
        var seam = loop && kind != SynthKind.EngineHum ? Math.Min(count / 4, SampleRate / 20) : 0;
        var samples = new float[count + seam];
        var noise = new Noise(0x5EED + (int)kind);
        switch (kind)
        {
            case SynthKind.EngineHum: Hum(samples, f); break;
            case SynthKind.Chime: Chime(samples, f); break;
            case SynthKind.Whoosh: Whoosh(samples, f, noise, loop); break;
            case SynthKind.Tick: Tick(samples, f, noise); break;
            case SynthKind.Crash: Crash(samples, f, noise); break;
            default: Click(samples, f); break;
        }
        if (seam > 0) samples = CrossFade(samples, count, seam);
        Normalise(samples);
        return samples;
    }

    /// <summary>The first <paramref name="count"/> samples, their head blended from the samples past the end.</summary>
    private static float[] CrossFade(float[] s, int count, int seam)
    {
        var result = new float[count];
        Array.Copy(s, result, count);
        for (var i = 0; i < seam; i++)
        {
            var w = (float)i / seam;
            result[i] = s[i] * w + s[count + i] * (1f - w);
        }
        return result;
    }

    /// <summary>A length close to the one asked for that holds a whole number of slow wobbles (each 8 cycles).</summary>
    private static float WholeCycles(float f, float seconds)
    {
        var wobbles = MathF.Max(1f, MathF.Round(seconds * f / 8f));
        return wobbles * 8f / f;
    }

    private static void Hum(float[] s, float f)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var p = Tau * f * i / SampleRate;
            var wobble = 0.85f + 0.15f * MathF.Sin(p / 8f);
            s[i] = wobble * (MathF.Sin(p) + 0.5f * MathF.Sin(2 * p) + 0.3f * MathF.Sin(3 * p) + 0.12f * MathF.Sin(5 * p) + 0.35f * MathF.Sin(p / 2f));
        }
    }

    private static void Chime(float[] s, float f)
    {
        var second = (int)(0.07f * SampleRate);
        for (var i = 0; i < s.Length; i++)
        {
            s[i] = Bell(i, f);
            if (i >= second) s[i] += 0.9f * Bell(i - second, f * 1.5f);
        }
    }

    private static float Bell(int i, float f)
    {
        var t = (float)i / SampleRate;
        var attack = MathF.Min(1f, t / 0.004f);
        return attack * MathF.Exp(-t * 7f) * (MathF.Sin(Tau * f * t) + 0.35f * MathF.Sin(Tau * 2.76f * f * t) * MathF.Exp(-t * 12f));
    }

    private static void Whoosh(float[] s, float f, Noise noise, bool steady)
    {
        float low = 0, band = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var u = (float)i / s.Length;
            // A swept resonant filter over noise: the cutoff rises and falls with the gust.
            var cutoff = f * (steady ? 1.5f + 0.5f * MathF.Sin(2f * MathF.PI * u) : 0.5f + 3f * MathF.Sin(MathF.PI * u));
            var g = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, SampleRate / 6f) / SampleRate);
            low += g * band;
            band += g * (noise.Next() - low - 0.6f * band);
            var envelope = steady ? 0.85f + 0.15f * MathF.Sin(2f * MathF.PI * u) : MathF.Pow(MathF.Sin(MathF.PI * u), 2f);
            s[i] = envelope * band;
        }
    }

    private static void Tick(float[] s, float f, Noise noise)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            s[i] = MathF.Exp(-t * 90f) * (MathF.Sin(Tau * f * t) + 0.3f * noise.Next() * MathF.Exp(-t * 400f));
        }
    }

    private static void Crash(float[] s, float f, Noise noise)
    {
        float low = 0;
        var crunch = 1f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            if (i % 900 == 0) crunch = 0.4f + 0.6f * MathF.Abs(noise.Next());
            low += 0.25f * (noise.Next() - low);
            var thump = MathF.Sin(Tau * MathF.Min(f, 120f) * 0.5f * t) * MathF.Exp(-t * 9f);
            s[i] = MathF.Exp(-t * 3.5f) * crunch * (0.7f * low + 0.3f * noise.Next()) + thump;
        }
    }

    private static void Click(float[] s, float f)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / SampleRate;
            var square = MathF.Sin(Tau * f * t) >= 0 ? 1f : -1f;
            s[i] = MathF.Exp(-t * 120f) * (0.6f * square + 0.4f * MathF.Sin(Tau * 2f * f * t));
        }
    }

    private static void Normalise(float[] s)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return;
        var k = Peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    private const float Tau = MathF.PI * 2f;

    /// <summary>A small repeatable noise source from -1 to 1.</summary>
    private struct Noise(int seed)
    {
        private uint state = (uint)seed | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
