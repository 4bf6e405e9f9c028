using System.Buffers.Binary;

namespace EndlessDrive.Desktop.Tests.Support;

/// <summary>
/// A recording the game wrote, read back after checking its header against the file (a 16-bit mono
/// PCM WAV whose sizes match the bytes there are), and the few measures a listener's ear stands in
/// for: level, peak, the pitch of a hum, the strength of one tone.
/// </summary>
public sealed class WavSound
{
    private WavSound(short[] samples, int rate)
    {
        Samples = samples;
        Rate = rate;
    }

    public short[] Samples { get; }
    public int Rate { get; }
    public double Seconds => Samples.Length / (double)Rate;

    public static WavSound Load(string path)
    {
        Assert.True(File.Exists(path), $"no recording at {path}");
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length >= 44, $"{path}: {bytes.Length} bytes is shorter than a WAV header");
        var h = bytes.AsSpan();
        Assert.True(h[..4].SequenceEqual("RIFF"u8) && h[8..16].SequenceEqual("WAVEfmt "u8) && h[36..40].SequenceEqual("data"u8), $"{path}: not a plain WAV file");
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(h[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h[22..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(h[34..]));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(h[24..]);
        Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(h[28..]));
        var data = BinaryPrimitives.ReadInt32LittleEndian(h[40..]);
        Assert.True(data == bytes.Length - 44, $"{path}: the header says {data} bytes of sound, the file holds {bytes.Length - 44}");
        var samples = new short[data / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(h[(44 + i * 2)..]);
        return new WavSound(samples, rate);
    }

    /// <summary>The loudest sample, in decibels below full scale (0 dBFS is the largest 16-bit value).</summary>
    public double PeakDbfs()
    {
        var peak = 0;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs((int)s));
        return peak == 0 ? double.NegativeInfinity : 20 * Math.Log10(peak / 32767.0);
    }

    public bool IsSilent => Samples.All(s => s == 0);

    /// <summary>The root-mean-square level from <paramref name="from"/> to <paramref name="to"/> seconds, 1 being full scale.</summary>
    public double Rms(double from, double to)
    {
        var (a, b) = Range(from, to);
        double sum = 0;
        for (var i = a; i < b; i++) sum += (double)Samples[i] * Samples[i];
        return Math.Sqrt(sum / Math.Max(1, b - a)) / 32768.0;
    }

    /// <summary>The amplitude of the tone at <paramref name="hz"/> over the stretch, 1 for a full-scale sine (a Hann-windowed correlation).</summary>
    public double Tone(double from, double to, double hz)
    {
        var (a, b) = Range(from, to);
        var n = b - a;
        if (n < 2) return 0;
        double re = 0, im = 0, windowSum = 0;
        var w = 2 * Math.PI * hz / Rate;
        for (var i = 0; i < n; i++)
        {
            var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
            var x = Samples[a + i] / 32768.0 * hann;
            re += x * Math.Cos(w * i);
            im += x * Math.Sin(w * i);
            windowSum += hann;
        }
        return 2 * Math.Sqrt(re * re + im * im) / windowSum;
    }

    /// <summary>
    /// The fundamental of a hum with overtones, between <paramref name="low"/> and <paramref name="high"/> Hz:
    /// the frequency whose first five harmonics, each weighted by one over its number, are strongest
    /// together (a plain loudest peak can fall on an overtone or an undertone).
    /// </summary>
    public double Fundamental(double from, double to, double low, double high)
    {
        var best = low;
        var bestScore = -1.0;
        for (var f = low; f <= high; f += 1)
        {
            var score = 0.0;
            for (var k = 1; k <= 5; k++) score += Tone(from, to, f * k) / k;
            if (score > bestScore) (best, bestScore) = (f, score);
        }
        // Refine to a tenth of a hertz around the best whole one.
        var fine = best;
        for (var f = best - 1; f <= best + 1; f += 0.1)
        {
            var score = 0.0;
            for (var k = 1; k <= 5; k++) score += Tone(from, to, f * k) / k;
            if (score > bestScore) (fine, bestScore) = (f, score);
        }
        return fine;
    }

    private (int, int) Range(double from, double to)
    {
        var a = Math.Clamp((int)(from * Rate), 0, Samples.Length);
        var b = Math.Clamp((int)(to * Rate), a, Samples.Length);
        return (a, b);
    }
}
