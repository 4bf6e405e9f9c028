/*
 * Checks the sounds that Synth.Render computes by measuring the returned samples. One class covers
 * the sound effects: their length, range and loudness, and how the end of a looped render meets
 * its start. The other applies similar measures to the two music loops and compares their lengths.
 * Each test renders what it measures, so none depends on another having run.
 */
using EndlessDrive.Desktop.Audio;

namespace EndlessDrive.Desktop.Tests;

public sealed class SynthTests
{
    [Theory]
    [InlineData(SynthKind.EngineHum, 110f, 1f)]
    [InlineData(SynthKind.Chime, 880f, 0.4f)]
    [InlineData(SynthKind.Whoosh, 600f, 0.5f)]
    [InlineData(SynthKind.Tick, 1500f, 0.05f)]
    [InlineData(SynthKind.Crash, 90f, 0.9f)]
    [InlineData(SynthKind.Click, 1000f, 0.06f)]
    public void Every_recipe_is_audible_bounded_and_about_as_long_as_asked(SynthKind kind, float frequency, float length)
    {
        var s = Synth.Render(kind, frequency, length);

        // Samples divided by the sample rate give seconds: a chime asked for 0.4 s may last from
        // 0.36 to 0.44 s.
        Assert.InRange(s.Length / (float)Synth.SampleRate, length * 0.9f, length * 1.1f);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // The bound above lets pure silence pass, so the peak must also reach half of full scale.
        Assert.InRange(s.Max(MathF.Abs), 0.5f, 1f);
    }

    [Theory]
    [InlineData(55f, 1.3f)]
    [InlineData(137f, 0.5f)]
    [InlineData(220f, 2f)]
    public void The_engine_hum_loops_without_a_jump(float frequency, float length)
    {
        var s = Synth.Render(SynthKind.EngineHum, frequency, length, loop: true);

        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // Playback steps from the last sample to the first when it wraps. That step is judged
        // against the largest one inside the sound, so the limit adapts to pitch and loudness.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep * 1.5f, "the end of the loop does not meet its start");
    }

    [Fact]
    public void A_looped_whoosh_keeps_its_level_across_the_seam_where_a_one_shot_swells()
    {
        var loop = Synth.Render(SynthKind.Whoosh, 220f, 2f, loop: true);
        var once = Synth.Render(SynthKind.Whoosh, 220f, 2f);

        Assert.True(Level(loop, 0f, 0.05f) > 0.5f * Level(loop, 0.45f, 0.55f), "the loop fades at its start");
        Assert.True(Level(loop, 0.95f, 1f) > 0.5f * Level(loop, 0.45f, 0.55f), "the loop fades at its end");
        Assert.True(Level(once, 0f, 0.05f) < 0.2f * Level(once, 0.45f, 0.55f), "a single gust should swell in");
    }

    /// <summary>
    /// Root-mean-square level between two fractions of the length, not seconds: 0.45 to 0.55 of a 2
    /// s sound is the 0.2 s around its middle. An empty stretch gives 0, because the divisor is at
    /// least 1.
    /// </summary>
    private static float Level(float[] s, float from, float to)
    {
        int a = (int)(s.Length * from), b = (int)(s.Length * to);
        var sum = 0.0;
        for (var i = a; i < b; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, b - a));
    }
}

public sealed class MusicLoopTests
{
    [Theory]
    [InlineData(SynthKind.MenuMusic)]
    [InlineData(SynthKind.DriveMusic)]
    public void Each_music_loop_is_a_few_bars_long_bounded_and_meets_its_start_without_a_jump(SynthKind kind)
    {
        // The length passed is 0, yet 8 to 30 s is expected: the recipe sets the length of the
        // music, not the caller.
        var s = Synth.Render(kind, 110f, 0f);

        Assert.InRange(s.Length / (float)Synth.SampleRate, 8f, 30f);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // Heard all along: no stretch of a quarter second is close to silent.
        for (var at = 0; at + Synth.SampleRate / 4 <= s.Length; at += Synth.SampleRate / 4)
            Assert.True(s.AsSpan(at, Synth.SampleRate / 4).ToArray().Max(MathF.Abs) > 0.05f, $"silent near {at / (float)Synth.SampleRate:0.00} s");
        // The seam is no bigger a step than the loop takes anywhere else.
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, "the end of the loop does not meet its start");
    }

    [Fact]
    public void The_driving_loop_is_quicker_than_the_menu_loop()
    {
        // Same number of beats at 84 and at 120 beats a minute.
        var menu = Synth.Render(SynthKind.MenuMusic, 110f, 0f).Length;
        var drive = Synth.Render(SynthKind.DriveMusic, 110f, 0f).Length;
        // With equal beats, length is inverse to tempo, so the ratio must round to 1.43.
        Assert.Equal(120.0 / 84.0, menu / (double)drive, 2);
    }
}
