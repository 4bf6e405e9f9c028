/*
 * Turns a RunRecording into the bytes of a file and back. Write lays the fields out one after
 * another as a plain body, then puts a fixed prefix before the compressed body. TryRead goes the
 * other way: it checks the prefix, unpacks with Inflate, compares the checksum, and hands the body
 * to TryParse, which reads the fields and has Judge test their ranges. The body carries no field
 * names or tags, so Write and TryParse must agree on the order and type of each field. Refusals
 * pass through Fail, which gives the reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// A run's file: "EDRN", a format byte, the body's length and checksum, and the body compressed with
/// Deflate (docs/run-format.md). Reading judges every byte; a file that is damaged, too large or of
/// another format gives a reason and no recording, never an exception.
/// </summary>
public static class RunFile
{
    public const byte FORMAT = 1;
    public const string EXTENSION = ".run";
    private static ReadOnlySpan<byte> Magic => "EDRN"u8;
    /// <summary>
    /// Magic, format byte, body length and checksum make 13 bytes: the length starts at offset 5,
    /// the checksum at 9 and the packed body at 13. TryRead uses these offsets as plain numbers, so
    /// they must change together with this sum.
    /// </summary>
    private const int PrefixLength = 4 + 1 + 4 + 4;
    /// <summary>
    /// Counted in UTF-16 chars, not encoded bytes. Write cuts longer text to this, while TryParse
    /// refuses it.
    /// </summary>
    private const int MaxText = 200;

    public static byte[] Write(RunRecording run)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Text(run.Version));
            // The flag keeps a missing name apart from an empty one; the string follows in both
            // cases, so the layout stays the same.
            w.Write(run.PlayerName != null);
            w.Write(Text(run.PlayerName ?? ""));
            w.Write(run.Seeds.Road);
            w.Write(run.Seeds.World);
            var s = run.Start;
            w.Write(s.Clock.Time);
            w.Write(s.Clock.FixedTime);
            w.Write(s.Clock.UnscaledTime);
            w.Write(s.Clock.FixedAccumulator);
            w.Write(s.Clock.FrameCount);
            w.Write(s.Clock.TimeScale);
            w.Write(s.CarNumber);
            w.Write(s.CarPrice);
            w.Write(s.BoostMultiplier);
            w.Write(s.Sensitivity);
            w.Write(s.Protection);
            w.Write(s.MobileAds);
            w.Write(s.CarModels);
            w.Write(s.ScreenWidth);
            w.Write(s.ScreenHeight);
            var c = run.Claimed;
            w.Write(c.Distance);
            w.Write(c.Coins);
            w.Write(c.Crashed);
            w.Write(c.Position.X);
            w.Write(c.Position.Y);
            w.Write(c.Position.Z);
            w.Write(run.FrameCount);
            // Both the frame count and the byte length are stored, because the bytes alone do not
            // tell how many frames they hold. The frame bytes must stay last: TryParse demands
            // that they fill the rest of the body.
            w.Write(run.Frames.Length);
            w.Write(run.Frames);
        }
        // GetBuffer returns the stream's whole backing array, which can be longer than what was
        // written, so it is cut to Length. The writer is already disposed here, so its output has
        // reached the stream.
        var plain = body.GetBuffer().AsSpan(0, (int)body.Length);
        var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(FORMAT);
        Span<byte> numbers = stackalloc byte[8];
        // Length and checksum describe the unpacked body, so a reader can check the result of
        // unpacking.
        BinaryPrimitives.WriteInt32LittleEndian(numbers, plain.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(numbers[4..], Checksum(plain));
        file.Write(numbers);
        // Disposing the DeflateStream writes its last block, so this must end before ToArray;
        // leaveOpen keeps the file stream usable.
        using (var z = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(plain);
        return file.ToArray();
    }

    private static string Text(string s) => s.Length > MaxText ? s[..MaxText] : s;

    /// <summary>Reads a run's file; on failure <paramref name="reason"/> says why in plain words.</summary>
    public static bool TryRead(ReadOnlySpan<byte> file, RunCheckLimits limits, out RunRecording run, out string reason)
    {
        run = new RunRecording();
        reason = "";
        if (file.Length > limits.MaxFileBytes) return Fail(out reason, "The file is larger than a run's file can be.");
        // The length test comes first, as the slices and the index below need a full prefix.
        if (file.Length < PrefixLength || !file[..4].SequenceEqual(Magic)) return Fail(out reason, "This is not a run's file.");
        if (file[4] != FORMAT) return Fail(out reason, $"The run's file is of format {file[4]}; this game reads format {FORMAT}.");
        var length = BinaryPrimitives.ReadInt32LittleEndian(file[5..]);
        var sum = BinaryPrimitives.ReadUInt32LittleEndian(file[9..]);
        // The length is read as signed, so a stored value of 2^31 or more comes out negative and
        // is refused here too. Inflate allocates this many bytes, so the bound must be checked
        // before it runs.
        if (length <= 0 || length > limits.MaxDecodedBytes) return Fail(out reason, "The run's file says it holds more than a run can.");
        byte[] plain;
        try
        {
            plain = Inflate(file[PrefixLength..].ToArray(), length);
        }
        catch (InvalidDataException)
        {
            return Fail(out reason, "The run's file is damaged: it does not unpack.");
        }
        if (plain.Length != length || Checksum(plain) != sum) return Fail(out reason, "The run's file is damaged: its checksum does not match.");
        if (!TryParse(plain, limits, out run, out reason)) return false;
        return true;
    }

    private static byte[] Inflate(byte[] packed, int length)
    {
        using var z = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        var plain = new byte[length];
        var read = 0;
        // One Read may return fewer bytes than asked for, hence the loop. If 100 bytes are
        // promised and the data ends after 60, Read returns 0, the loop stops, and the test below
        // throws what TryRead catches.
        while (read < length)
        {
            var n = z.Read(plain, read, length - read);
            if (n == 0) break;
            read += n;
        }
        // One byte more than promised is damage too: the length is part of what the checksum guards.
        if (read < length || z.Read(new byte[1], 0, 1) != 0) throw new InvalidDataException("length");
        return plain;
    }

    /// <summary>The body, field by field; each number is judged before it is used.</summary>
    internal static bool TryParse(byte[] plain, RunCheckLimits limits, out RunRecording run, out string reason)
    {
        run = new RunRecording();
        reason = "";
        try
        {
            using var r = new BinaryReader(new MemoryStream(plain), Encoding.UTF8);
            var version = r.ReadString();
            var hasName = r.ReadBoolean();
            var name = r.ReadString();
            if (version.Length > MaxText || name.Length > MaxText) return Fail(out reason, "The run's file is damaged: a name is too long.");
            // C# evaluates arguments from left to right and initialisers from top to bottom, so
            // the order of these reads is the order in the file. Moving one, here or below, shifts
            // the fields after it.
            var seeds = new RunSeeds(r.ReadInt32(), r.ReadInt32());
            var clock = new ClockState(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadSingle());
            var start = new RunStart
            {
                Clock = clock,
                CarNumber = r.ReadInt32(),
                CarPrice = r.ReadInt32(),
                BoostMultiplier = r.ReadSingle(),
                Sensitivity = r.ReadSingle(),
                Protection = r.ReadBoolean(),
                MobileAds = r.ReadBoolean(),
                CarModels = r.ReadInt32(),
                ScreenWidth = r.ReadInt32(),
                ScreenHeight = r.ReadInt32(),
            };
            var claimed = new RunOutcome(r.ReadSingle(), r.ReadInt32(), r.ReadBoolean(), new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            var frameCount = r.ReadInt32();
            var framesLength = r.ReadInt32();
            if (!Judge(start, claimed, out reason)) return false;
            if (frameCount < 0 || frameCount > limits.MaxFrames) return Fail(out reason, "The run holds more frames than a run may.");
            // A frame takes at least one byte, and nothing may follow the frames. With 500 body
            // bytes and the reader at 120, framesLength must be 380 and frameCount at most 380. A
            // negative length fails as well, since frameCount is already known to be 0 or more.
            if (framesLength < frameCount || framesLength != plain.Length - r.BaseStream.Position)
                return Fail(out reason, "The run's file is damaged: its frames do not fill it.");
            var frames = r.ReadBytes(framesLength);
            run = new RunRecording
            {
                Version = version,
                PlayerName = hasName ? name : null,
                Seeds = seeds,
                Start = start,
                Claimed = claimed,
                FrameCount = frameCount,
                Frames = frames,
            };
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or DecoderFallbackException or FormatException or IOException)
        {
            // A malformed string length raises FormatException and lands here too, with the same
            // reason as a body cut short.
            return Fail(out reason, "The run's file is damaged: it ends too soon.");
        }
    }

    private static bool Judge(RunStart s, RunOutcome c, out string reason)
    {
        var k = s.Clock;
        reason = "";
        // Finite has to be asked as well as the ranges: comparisons with NaN are false, so NaN
        // would pass each range test.
        if (!Finite(k.Time, k.FixedTime, k.UnscaledTime, k.FixedAccumulator, k.TimeScale) || k.Time < 0 || k.FixedTime < 0 ||
            k.UnscaledTime < 0 || k.FixedAccumulator < 0 || k.FixedAccumulator > 1f || k.FrameCount < 0 || k.TimeScale < 0 || k.TimeScale > 100)
            return Fail(out reason, "The run's file is damaged: its clock is out of range.");
        if (s.CarPrice < 0 || s.CarNumber < 0 || !Finite(s.BoostMultiplier, s.Sensitivity) || s.BoostMultiplier is < 0 or > 100 ||
            s.Sensitivity is < 0 or > 100 || s.CarModels is < 0 or > 10_000 || s.ScreenWidth is < 0 or > 1 << 15 || s.ScreenHeight is < 0 or > 1 << 15)
            return Fail(out reason, "The run's file is damaged: the car's settings are out of range.");
        // Distance and position need only be finite; whether they are true is for the replay to
        // decide.
        if (!Finite(c.Distance, c.Position.X, c.Position.Y, c.Position.Z) || c.Coins < 0)
            return Fail(out reason, "The run's file is damaged: what it claims is not a number.");
        return true;
    }

    private static bool Finite(params ReadOnlySpan<float> values)
    {
        foreach (var v in values)
            if (!float.IsFinite(v)) return false;
        return true;
    }

    /// <summary>
    /// Returns false so that a caller can set the reason and leave in one statement.
    /// </summary>
    private static bool Fail(out string reason, string why)
    {
        reason = why;
        return false;
    }

    /// <summary>FNV-1a over the body: it finds damage; forgery is found by driving the run again.</summary>
    internal static uint Checksum(ReadOnlySpan<byte> data)
    {
        var h = 2166136261u;
        // The xor comes before the multiplication, which relies on uint wrapping modulo 2^32.
        // Empty data gives the starting value; changing either constant makes existing files fail
        // their check.
        foreach (var b in data) h = (h ^ b) * 16777619u;
        return h;
    }
}
