using System.Diagnostics;
using System.Globalization;
using EndlessDrive.Desktop.Audio;
using EndlessDrive.Engine;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Sound;

namespace EndlessDrive.FrameRate;

/// <summary>
/// What the game's own mixer costs the frame: the sounds of a run at top speed (engine, wind, both
/// music loops, a coin and a crash now and then) mixed a 120-frames-a-second frame at a time, as the
/// frame loop does. Needs no window. Prints how long the sounds take to make, and the median and the
/// slowest tenth of the mixing per frame.
/// </summary>
internal static class MixCost
{
    public static int Run()
    {
        Runtime.Reset();
        var bank = new ClipBank();
        var go = new GameObject("Sounds");
        var sources = new List<AudioSource>
        {
            Source(go, MenuSounds.Engines[4], 0.8f, loop: true, pitch: 3f),
            Source(go, new AudioClip("Road Wind", SynthKind.Whoosh, 220f, 0.35f), 0.35f, loop: true),
            Source(go, MusicClips.Menu, 0.1f, loop: true),
            Source(go, MusicClips.Drive, 0.35f, loop: true),
            Source(go, MenuSounds.Coin, 1f),
            Source(go, new AudioClip("Crash", SynthKind.Crash, 90f, 0.6f), 0.9f),
        };
        var voices = sources.Select(_ => new Voice(bank)).ToList();
        var making = Stopwatch.StartNew();
        foreach (var (s, v) in sources.Zip(voices)) v.Follow(s);
        bank.WaitForAll();
        var made = making.Elapsed.TotalMilliseconds;

        var mixer = new Mixer();
        var frame = new short[Desktop.Audio.Synth.SampleRate / 120];
        var times = new List<double>();
        var clock = new Stopwatch();
        for (var i = 0; i < 120 * 30; i++)
        {
            // A coin every half second, a crash every ten.
            if (i % 60 == 0) sources[4].Play();
            if (i % 1200 == 0) sources[5].Play();
            clock.Restart();
            for (var k = 0; k < voices.Count; k++) voices[k].Follow(sources[k]);
            mixer.Render(voices, 1f, frame);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"making the sounds (the two music loops off the frame thread, side by side): {made.ToString("0", inv)} ms");
        Console.WriteLine($"mixing {voices.Count} sounds, {frame.Length} samples a frame (1/120 s), {times.Count} frames:");
        Console.WriteLine($"  median {times[times.Count / 2].ToString("0.000", inv)} ms, slowest tenth from {times[times.Count * 9 / 10].ToString("0.000", inv)} ms, slowest {times[^1].ToString("0.000", inv)} ms");
        return 0;
    }

    private static AudioSource Source(GameObject go, AudioClip clip, float volume, bool loop = false, float pitch = 1f)
    {
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        s.pitch = pitch;
        s.Play();
        return s;
    }
}
