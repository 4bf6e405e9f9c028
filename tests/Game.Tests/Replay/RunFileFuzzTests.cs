/*
 * Records one real run, damages its file in several ways and hands the result to RunVerifier.
 * Damage to the packed file must be refused. Damage to the body goes through Body and Pack, which
 * write a matching length and checksum, so such a file may pass if its replay agrees with its own
 * claims. The fixed seed repeats the same random choices in each test run.
 */
using EndlessDrive.Game.Replay;
using Xunit.Abstractions;

namespace EndlessDrive.Game.Tests.Replay;

/// <summary>
/// Whatever bytes a run's file holds: every changed byte of a real file, random bytes, and changes
/// inside the unpacked body (with its checksum made good, so the reader and the replay itself see
/// them) go to the verifier. Nothing throws; a changed file never passes as the run it was.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class RunFileFuzzTests(ITestOutputHelper output)
{
    private const int Seed = 2525;

    /// <summary>
    /// Driven once, on first use, and shared by the tests, so the bytes must be cloned before they
    /// are changed.
    /// </summary>
    private static readonly Lazy<(RunRecording Run, byte[] File)> Real = new(() =>
    {
        var run = RecordedRuns.Drive(3, RecordedRuns.Schedule("60"), crashAfter: 2f);
        return (run, RunFile.Write(run));
    });

    private static RunVerdict Check(byte[] file) =>
        RunVerifier.Verify(file, RunCheckLimits.Default, CancellationToken.None, Real.Value.Run.Version);

    [Fact]
    public void The_real_file_passes_and_any_changed_byte_of_it_fails_with_a_reason()
    {
        var file = Real.Value.File;
        Assert.True(Check(file).Ok, Check(file).Reason);
        var random = new Random(Seed);
        for (var i = 0; i < file.Length; i += 1 + random.Next(3))
        {
            var bad = (byte[])file.Clone();
            // Flipping one bit always alters the byte, so no round checks an undamaged file.
            bad[i] ^= (byte)(1 << random.Next(8));
            var verdict = Check(bad);
            Assert.False(verdict.Ok, $"a file changed at byte {i} passed");
            Assert.False(string.IsNullOrWhiteSpace(verdict.Reason));
        }
    }

    [Fact]
    public void Random_bytes_cut_files_and_swollen_lengths_are_refused_without_an_exception()
    {
        var random = new Random(Seed);
        var file = Real.Value.File;
        for (var i = 0; i < 300; i++)
        {
            var junk = new byte[random.Next(0, 400)];
            random.NextBytes(junk);
            // Every third junk file long enough for it opens with the letters Pack writes and a
            // format byte of 1, so it is not refused for its first letters alone.
            if (i % 3 == 0 && junk.Length >= 5) "EDRN\x01"u8.CopyTo(junk);
            Assert.False(Check(junk).Ok);
        }
        for (var cut = 0; cut < file.Length; cut += 7) Assert.False(Check(file[..cut]).Ok);
        var swollen = (byte[])file.Clone();
        // The body length starts at offset 5, after four letters and the format byte.
        BitConverter.TryWriteBytes(swollen.AsSpan(5), int.MaxValue);
        Assert.Contains("more than a run can", Check(swollen).Reason);
    }

    [Fact]
    public void Changes_inside_the_body_with_a_good_checksum_are_refused_or_drive_to_what_the_file_then_claims()
    {
        var run = Real.Value.Run;
        var body = Body(Real.Value.File);
        var random = new Random(Seed);
        var refused = 0;
        for (var i = 0; i < 60; i++)
        {
            var bad = (byte[])body.Clone();
            // Half of the changes fall in the frames, the rest anywhere.
            var at = i % 2 == 0 ? bad.Length - 1 - random.Next(run.Frames.Length) : random.Next(bad.Length);
            bad[at] = (byte)random.Next(256);
            var verdict = Check(Pack(bad));
            // A pass is possible, for instance when the random byte equals the old one; the replay
            // must then match the claims.
            if (!verdict.Ok) refused++;
            else Assert.True(verdict.Distance == verdict.ClaimedDistance && verdict.Coins == verdict.ClaimedCoins);
        }
        output.WriteLine($"{refused} of 60 changed bodies refused");
        Assert.True(refused > 0);
    }

    private static byte[] Body(byte[] file)
    {
        // The header takes 13 bytes: 4 letters, 1 format byte, 4 for the length and 4 for the
        // checksum.
        using var z = new System.IO.Compression.DeflateStream(new MemoryStream(file, 13, file.Length - 13), System.IO.Compression.CompressionMode.Decompress);
        var plain = new MemoryStream();
        z.CopyTo(plain);
        return plain.ToArray();
    }

    private static byte[] Pack(byte[] body)
    {
        var file = new MemoryStream();
        file.Write("EDRN"u8);
        file.WriteByte(RunFile.FORMAT);
        file.Write(BitConverter.GetBytes(body.Length));
        file.Write(BitConverter.GetBytes(RunFile.Checksum(body)));
        // The deflate stream writes its last data when disposed, so it must close before ToArray;
        // leaveOpen keeps the memory stream usable.
        using (var z = new System.IO.Compression.DeflateStream(file, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true)) z.Write(body);
        return file.ToArray();
    }
}
