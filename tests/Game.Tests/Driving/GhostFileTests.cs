/*
 * Checks how a ghost track turns into bytes and back, and when those bytes reach the disk. Some
 * tests call GhostFile.Encode and Decode directly on tracks in memory; the others drive a
 * GhostWorld, end the run with Crash and then read the file. Crash waits for the ghost's save to
 * end, so a read after it sees the outcome.
 */
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>The ghost file: what survives a save, what a damaged or foreign file does, and when a save happens.</summary>
public class GhostFileTests
{
    public static TheoryData<string> DamagedFiles => ["a flipped byte", "cut short", "another version", "not a ghost", "empty", "trailing bytes"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_foreign_file_means_no_ghost_a_log_line_and_the_next_best_replaces_it(string damage)
    {
        using var w = new GhostWorld();
        var good = GhostFile.Encode(GhostWorld.Straight(1.5f, 30f, 60f));
        // The last arm serves "trailing bytes", but would also take a name added to DamagedFiles
        // without an arm of its own. The mask 1 ^ 2 is 3, which turns a byte of 1 into 2.
        byte[] bytes = damage switch
        {
            "a flipped byte" => Flip(good, good.Length / 2),
            "cut short" => good[..(good.Length - 40)],
            "another version" => Flip(good, 7, 1 ^ 2),
            "not a ghost" => "{\"ints\":{\"coins\":5}}"u8.ToArray(),
            "empty" => [],
            _ => [.. good, 0],
        };
        // SaveBest also stores a best of 2.4 km. Without a stored best no ghost shows whatever the
        // file holds, and the checks below would prove nothing about the damage.
        w.SaveBest(GhostWorld.Straight(1.5f, 30f, 60f), 2.4f);
        File.WriteAllBytes(w.FilePath, bytes);
        w.StartDriving();
        w.Host.Step(120);

        Assert.Null(w.Ghost.Best);
        Assert.False(w.Ghost.Showing);
        Assert.Contains(w.Host.LogLines.Lines, l => l.Line.Contains(GhostFile.FILE_NAME, StringComparison.Ordinal) && l.Line.Contains("cannot be used", StringComparison.Ordinal));

        // One second of driving cannot beat 2.4 km, so the stored best is removed; the crash then
        // counts as a record and saves over the bad file.
        Prefs.DeleteKey(MyCar.BEST_SCORE_KEY);
        w.Crash();
        Assert.NotNull(GhostFile.Decode(File.ReadAllBytes(w.FilePath), out var problem));
        Assert.Equal("", problem);
    }

    private static byte[] Flip(byte[] bytes, int at, int mask = 0x10)
    {
        // Changes a copy, so the caller can damage the same good bytes again for the next index.
        var copy = (byte[])bytes.Clone();
        copy[at] ^= (byte)mask;
        return copy;
    }

    [Fact]
    public void A_file_that_changes_anywhere_never_reads_as_a_ghost_and_never_throws()
    {
        var good = GhostFile.Encode(GhostWorld.Straight(-2f, 25f, 20f));
        for (var i = 0; i < good.Length; i++)
        {
            // Each index is tried twice: with its lowest bit flipped, and as the length of a cut
            // file, from empty to one byte short.
            Assert.Null(GhostFile.Decode(Flip(good, i, 0x01), out var problem));
            Assert.NotEmpty(problem);
            Assert.Null(GhostFile.Decode(good.AsSpan(0, i), out _));
        }
    }

    [Fact]
    public void A_saved_track_reads_back_to_the_centimetre_and_five_minutes_take_little_room()
    {
        var track = new GhostTrack { CarNumber = 42 };
        for (var i = 0; i <= 6000; i++)
        {
            // The last z is near 12 * 300 + 2.5 * 300 * 300 = 228600, where neighbouring floats
            // lie 1/64 (about 0.016) apart; hence the tolerance of 0.02 for Z below.
            var t = i / 20f + 0.0031f;
            track.Offer(new GhostPose(t, 12f * t + 2.5f * t * t, -1.25f + 3f * MathF.Sin(t / 3f), 20f * MathF.Cos(t)));
        }
        var bytes = GhostFile.Encode(track);
        var back = GhostFile.Decode(bytes, out _)!;

        Assert.Equal(42, back.CarNumber);
        // Compared with the track's own count, not 6001, so the test does not depend on how many
        // poses Offer keeps.
        Assert.Equal(track.Count, back.Count);
        for (var i = 0; i < track.Count; i++)
        {
            Assert.Equal(track[i].Time, back[i].Time, 0.001f);
            // The distance along comes back to the centimetre, as near as a float that large can say.
            Assert.Equal(track[i].Z, back[i].Z, 0.02f);
            Assert.Equal(track[i].X, back[i].X, 0.001f);
            Assert.Equal(track[i].Yaw, back[i].Yaw, 0.01f);
        }
        Assert.True(bytes.Length < 50_000, $"five minutes of ghost take {bytes.Length} bytes");
    }

    [Fact]
    public void Only_a_new_best_is_saved_and_a_longer_best_after_a_continue_replaces_the_first()
    {
        using var w = new GhostWorld();
        w.StartDriving();
        w.Host.Step(240);
        w.Crash();
        var firstBest = GhostFile.Decode(File.ReadAllBytes(w.FilePath), out _)!;
        Assert.Equal(w.Car.DistanceKm * MyCar.UNITS_PER_KM, firstBest.Last.Z, 0.05f);

        // Continued: the run drives on and crashes again, further on: the longer run is the best.
        w.Car.OnAdFinished();
        // Another 240 frames at 120 a second add 2 s, so the second ghost must end over 1.5 s
        // later: a continue extends the recording instead of restarting it.
        w.Host.Step(240);
        w.Crash();
        var secondBest = GhostFile.Decode(File.ReadAllBytes(w.FilePath), out _)!;
        Assert.True(secondBest.Last.Time > firstBest.Last.Time + 1.5f);
        Assert.Equal(w.Car.DistanceKm * MyCar.UNITS_PER_KM, secondBest.Last.Z, 0.05f);

        // A shorter run leaves the best run's ghost as it was.
        var saved = File.ReadAllBytes(w.FilePath);
        // Next shares the preferences and the folder, so this half-second run is measured against
        // the best just stored and would write to the same file.
        using var shorter = w.Next();
        shorter.StartDriving();
        shorter.Host.Step(60);
        shorter.Crash();
        Assert.Equal(saved, File.ReadAllBytes(w.FilePath));
    }

    [Fact]
    public void A_save_that_fails_keeps_the_previous_ghost_says_so_and_the_run_goes_on()
    {
        using var w = new GhostWorld();
        var previous = GhostFile.Encode(GhostWorld.Straight(1.5f, 30f, 60f));
        File.WriteAllBytes(w.FilePath, previous);
        // The temporary file's place is taken, so the new ghost cannot be written.
        Directory.CreateDirectory(w.FilePath + ".tmp");
        // No best is stored here, so the crash is a record and a save is really attempted.
        w.StartDriving();
        w.Host.Step(240);
        w.Crash();

        Assert.Equal(previous, File.ReadAllBytes(w.FilePath));
        Assert.Contains(w.Host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("could not be saved", StringComparison.Ordinal));
        w.Car.OnAdFinished();
        w.Host.Step(60);
        Assert.True(w.Car.isDriving);
    }
}
