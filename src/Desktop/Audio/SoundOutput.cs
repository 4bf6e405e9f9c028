using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// The sound device, fed one stream: the game's own mix. The frame loop writes each frame's samples
/// into a ring; the device's thread takes them out as it plays. The ring keeps a small lead (about
/// 60 ms) so that uneven frames do not starve the device; when it does starve (a frame far longer
/// than the lead) it plays silence and builds the lead again, and when frames run ahead of the
/// device the oldest samples beyond a quarter of a second are dropped, so the sound never lags the
/// picture by more than that.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    private const int Capacity = 1 << 15;
    private const int Lead = Synth.SampleRate * 60 / 1000;
    private const int MaxLead = Synth.SampleRate / 4;

    // The device's callback takes no state of ours, so the one ring of the process is class-wide.
    private static readonly short[] Ring = new short[Capacity];
    private static long written;
    private static long read;
    private static int primed;

    private AudioStream stream;

    private SoundOutput(AudioStream stream) => this.stream = stream;

    /// <summary>The device, or null (logged) when there is none: the game then runs silent.</summary>
    public static SoundOutput? Open()
    {
        if (!SoundDevice.MayExist())
        {
            Log.Info("No sound device could be opened; the game runs silent.");
            return null;
        }
        // The library's own warnings about a missing device would only repeat the line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No sound device could be opened; the game runs silent.");
            return null;
        }
        Volatile.Write(ref written, 0);
        Volatile.Write(ref read, 0);
        primed = 0;
        var stream = Raylib.LoadAudioStream((uint)Synth.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Info("The sound device refused a stream; the game runs silent.");
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new SoundOutput(stream);
    }

    /// <summary>Hands samples to the device; those that do not fit (a device that stopped taking them) are dropped.</summary>
    public static void Write(ReadOnlySpan<short> pcm)
    {
        var w = Volatile.Read(ref written);
        var free = Capacity - (int)(w - Volatile.Read(ref read));
        var n = Math.Min(pcm.Length, free);
        for (var i = 0; i < n; i++) Ring[(w + i) & (Capacity - 1)] = pcm[i];
        Volatile.Write(ref written, w + n);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var into = new Span<short>(buffer, (int)frames);
        var r = Volatile.Read(ref read);
        var have = (int)(Volatile.Read(ref written) - r);
        if (primed == 0 && have < Lead)
        {
            into.Clear();
            return;
        }
        primed = 1;
        if (have > MaxLead)
        {
            r += have - Lead;
            have = Lead;
        }
        var n = Math.Min(have, into.Length);
        for (var i = 0; i < n; i++) into[i] = Ring[(r + i) & (Capacity - 1)];
        if (n < into.Length)
        {
            into[n..].Clear();
            primed = 0;
        }
        Volatile.Write(ref read, r + n);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        Raylib.CloseAudioDevice();
    }
}
