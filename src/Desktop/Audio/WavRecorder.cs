using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// Writes the game's mix to a 16-bit mono PCM WAV file as it is played (--record-audio). The
/// header's sizes are brought up to date about once a second, when the recording ends, and when the
/// process is ended by a signal or by its exit, so the file reads correctly however the game ends;
/// killed outright (SIGKILL), it holds what the last update counted.
/// A file cannot pass the format's 4 GiB, so a recording that reaches it stops there and says so.
/// </summary>
internal sealed class WavRecorder : IDisposable
{
    private const int HeaderBytes = 44;
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes - 8;

    private readonly FileStream file;
    private readonly object gate = new();
    private readonly EventHandler onExit;
    private readonly byte[] bytes = new byte[8192];
    private long dataBytes;
    private long sinceHeader;
    private bool full;
    private bool closed;

    private WavRecorder(FileStream file, string path)
    {
        this.file = file;
        Path = path;
        WriteHeader();
        // A signal ends the process without unwinding the frame loop (and without the exit event):
        // the header is written first, and the sound of the last moments is left out.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            if (signal == PosixSignal.SIGHUP && OperatingSystem.IsWindows()) continue;
            signals.Add(PosixSignalRegistration.Create(signal, _ => Close()));
        }
        onExit = (_, _) => Close();
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    private readonly List<PosixSignalRegistration> signals = [];

    public string Path { get; }

    /// <summary>A recording into <paramref name="path"/>, or null with <paramref name="error"/> when the file cannot be made.</summary>
    public static WavRecorder? Create(string path, out string? error)
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            error = null;
            return new WavRecorder(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The seconds of sound written so far.</summary>
    public double Seconds => dataBytes / 2.0 / Synth.SampleRate;

    public void Write(ReadOnlySpan<short> pcm)
    {
        lock (gate) WriteLocked(pcm);
    }

    private void WriteLocked(ReadOnlySpan<short> pcm)
    {
        if (full || closed) return;
        try
        {
            while (pcm.Length > 0)
            {
                var n = Math.Min(pcm.Length, bytes.Length / 2);
                if (dataBytes + n * 2L > MaxDataBytes)
                {
                    n = (int)((MaxDataBytes - dataBytes) / 2);
                    full = true;
                    Log.Info($"The sound recording {Path} reached the largest size a WAV file can have; it stops here.");
                }
                for (var i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), pcm[i]);
                file.Write(bytes, 0, n * 2);
                dataBytes += n * 2L;
                sinceHeader += n;
                pcm = full ? default : pcm[n..];
            }
            if (sinceHeader >= Synth.SampleRate || full)
            {
                sinceHeader = 0;
                WriteHeader();
            }
        }
        catch (IOException e)
        {
            // A full disk ends the recording, not the game.
            full = true;
            Log.Error($"The sound recording {Path} could not be written on: {e.Message}");
        }
    }

    /// <summary>Writes the header for the samples so far and returns to the end of the file.</summary>
    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], Synth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], Synth.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)dataBytes);
        var end = file.Position;
        file.Position = 0;
        file.Write(h);
        file.Position = Math.Max(end, HeaderBytes);
        file.Flush();
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= onExit;
        foreach (var s in signals) s.Dispose();
        Close();
    }

    /// <summary>Writes the final header and closes the file, once, whichever comes first: the end of the loop or of the process.</summary>
    private void Close()
    {
        lock (gate)
        {
            if (closed) return;
            closed = true;
            try
            {
                WriteHeader();
                Log.Info($"Sound recorded: {Path} ({Seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s).");
            }
            catch (IOException e)
            {
                Log.Error($"The sound recording {Path} could not be finished: {e.Message}");
            }
            file.Dispose();
        }
    }
}
