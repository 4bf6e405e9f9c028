using System.Security.Cryptography;

namespace EndlessDrive.Game.Driving;

/// <summary>
/// The best run's ghost on disk, beside the player's preferences: a small versioned file. After the
/// mark "EDGHOST" and the version come the car number and the number of poses, then each pose as
/// the change from the one before (milliseconds, centimetres along, millimetres across, hundredths
/// of a degree), each a variable-length whole number; a SHA-256 of everything before it closes the
/// file. About 6 bytes a pose, so a five-minute run takes some 20 kB. A file that is damaged, cut
/// short, of another version or not a ghost at all reads as no ghost, with the reason.
/// </summary>
public static class GhostFile
{
    public const string FILE_NAME = "best-ghost.bin";
    public const byte VERSION = 1;

    private static ReadOnlySpan<byte> Mark => "EDGHOST"u8;
    private const int HashBytes = 32;

    /// <summary>The largest file read: an hour of poses at their widest, with room to spare.</summary>
    public const int MAX_FILE_BYTES = 4 << 20;

    /// <summary>How far across a pose may lie: the road's limits with a wide margin; beyond it the file is not ours.</summary>
    private const float MaxAcross = 50f;

    public static byte[] Encode(GhostTrack track) => Encode(track, track.Count);

    /// <summary>The file of the first <paramref name="count"/> poses of <paramref name="track"/>.</summary>
    public static byte[] Encode(GhostTrack track, int count)
    {
        using var file = new MemoryStream();
        EncodeTo(file, track, count);
        return file.ToArray();
    }

    /// <summary>
    /// Writes the file of the first <paramref name="count"/> poses of <paramref name="track"/> to
    /// <paramref name="to"/> a few kilobytes at a time, the checksum worked out as it goes. No buffer
    /// the size of the file is made: a long run's would be a large object, and a few of those ask the
    /// runtime for a full collection that stops the game for milliseconds.
    /// </summary>
    public static void EncodeTo(Stream to, GhostTrack track, int count)
    {
        count = Math.Clamp(count, 0, track.Count);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var body = new Pieces(to, hash);
        foreach (var b in Mark) body.Add(b);
        body.Add(VERSION);
        body.AddSigned(track.CarNumber);
        body.AddSigned(count);
        long t = 0, z = 0, x = 0, yaw = 0;
        for (var i = 0; i < count; i++)
        {
            var p = track[i];
            // Whole units first, then the change: rounding never adds up along the run.
            long qt = Quantise(p.Time, 1000f), qz = Quantise(p.Z, 100f), qx = Quantise(p.X, 1000f), qyaw = Quantise(p.Yaw, 100f);
            body.AddSigned(qt - t);
            body.AddSigned(qz - z);
            body.AddSigned(qx - x);
            body.AddSigned(qyaw - yaw);
            (t, z, x, yaw) = (qt, qz, qx, qyaw);
        }
        body.Send();
        Span<byte> sum = stackalloc byte[HashBytes];
        hash.GetHashAndReset(sum);
        to.Write(sum);
    }

    /// <summary>The file's body on its way out: gathered a piece at a time, each piece hashed and written.</summary>
    private sealed class Pieces(Stream to, IncrementalHash hash)
    {
        private readonly byte[] piece = new byte[4096];
        private int used;

        public void Add(byte b)
        {
            if (used == piece.Length) Send();
            piece[used++] = b;
        }

        /// <summary>A whole number in as few bytes as it needs: zig-zag, then seven bits a byte.</summary>
        public void AddSigned(long value)
        {
            var v = (ulong)((value << 1) ^ (value >> 63));
            while (v >= 0x80)
            {
                Add((byte)(v | 0x80));
                v >>= 7;
            }
            Add((byte)v);
        }

        public void Send()
        {
            hash.AppendData(piece, 0, used);
            to.Write(piece, 0, used);
            used = 0;
        }
    }

    private static long Quantise(float value, float scale) => (long)Math.Round((double)value * scale);

    /// <summary>The track in <paramref name="bytes"/>, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static GhostTrack? Decode(ReadOnlySpan<byte> bytes, out string problem)
    {
        problem = "";
        if (bytes.Length < Mark.Length + 1 + HashBytes || !bytes.StartsWith(Mark))
        {
            problem = "it is not a ghost file";
            return null;
        }
        if (bytes[Mark.Length] != VERSION)
        {
            problem = $"it is of version {bytes[Mark.Length]}, and this game reads version {VERSION}";
            return null;
        }
        var body = bytes[..^HashBytes];
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(bytes[^HashBytes..]))
        {
            problem = "its checksum does not match: it is damaged";
            return null;
        }
        var at = Mark.Length + 1;
        if (!ReadSigned(body, ref at, out var car) || !ReadSigned(body, ref at, out var count) ||
            car is < 0 or > int.MaxValue || count is < 0 or > GhostTrack.DEFAULT_CAPACITY)
        {
            problem = "its header is out of range";
            return null;
        }
        var track = new GhostTrack(Math.Max(2, (int)count)) { CarNumber = (int)car };
        long t = 0, z = 0, x = 0, yaw = 0;
        for (var i = 0; i < count; i++)
        {
            if (!ReadSigned(body, ref at, out var dt) || !ReadSigned(body, ref at, out var dz) ||
                !ReadSigned(body, ref at, out var dx) || !ReadSigned(body, ref at, out var dyaw))
            {
                problem = $"it ends inside pose {i + 1} of {count}";
                return null;
            }
            t += dt;
            z += dz;
            x += dx;
            yaw += dyaw;
            var pose = new GhostPose(t / 1000f, z / 100f, x / 1000f, yaw / 100f);
            if (t < 0 || MathF.Abs(pose.X) > MaxAcross || !float.IsFinite(pose.Z) || !float.IsFinite(pose.Yaw) || !track.Append(pose))
            {
                problem = $"pose {i + 1} is out of range or goes back in time";
                return null;
            }
        }
        if (at != body.Length)
        {
            problem = "there are bytes after its last pose";
            return null;
        }
        return track;
    }

    /// <summary>Zigzag, then seven bits a byte: small changes of either sign take one or two bytes.</summary>
    private static bool ReadSigned(ReadOnlySpan<byte> from, ref int at, out long value)
    {
        value = 0;
        ulong v = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (at >= from.Length) return false;
            var b = from[at++];
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                value = (long)(v >> 1) ^ -(long)(v & 1);
                return true;
            }
        }
        return false;
    }

    /// <summary>The ghost file of the data folder the preferences are kept in; null when they are kept in memory.</summary>
    public static string? PathBesidePreferences()
    {
        var prefs = Prefs.Store.FilePath;
        var folder = prefs == null ? null : Path.GetDirectoryName(Path.GetFullPath(prefs));
        return folder == null ? null : Path.Combine(folder, FILE_NAME);
    }
}
