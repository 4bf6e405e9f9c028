/*
 * Checks the run library against a real temporary folder. A test saves small made-up recordings,
 * waits for Flush to succeed, and then reads the files back through LoadBest or LastRuns and Load.
 * Runs are told apart by their claimed distance alone.
 */
using EndlessDrive.Game.Replay;

namespace EndlessDrive.Game.Tests.Replay;

/// <summary>The data folder's runs: the best and the last ten, whole files only, damage passed over with a log line.</summary>
[Collection(ClassWideState.Name)]
public sealed class RunLibraryTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "runlib-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The frames hold idle input and are not driven here, so km is just a label for the run. Begin
    /// has to come before the first Write.
    /// </summary>
    private static RunRecording Run(float km, int frames = 3)
    {
        var writer = new FrameWriter(256);
        var start = new RunStart();
        writer.Begin(start);
        var input = new InputFrame();
        for (var i = 0; i < frames; i++) writer.Write(1f / 60f, input, true, false);
        return new RunRecording
        {
            Version = "1",
            Seeds = RunSeeds.FromOne(1),
            Start = start,
            FrameCount = frames,
            Frames = writer.ToArray(),
            Claimed = new RunOutcome(km, 0, true, Vector3.Zero),
        };
    }

    [Fact]
    public void It_keeps_the_last_ten_and_the_best_of_all_as_whole_files()
    {
        using var library = new RunLibrary(folder);
        float[] distances = [3f, 1f, 9f, 2f, 4f, 5f, 1f, 1f, 2f, 3f, 4f, 8f, 1f];
        // Thirteen runs go in, so the first three (3, 1, 9) drop out of the last ten. The 9 km run
        // is one of them and can survive only as the best.
        foreach (var km in distances) library.Save(Run(km));

        Assert.True(library.Flush(TimeSpan.FromSeconds(20)));
        var last = library.LastRuns();
        Assert.Equal(RunLibrary.KEEP_LAST, last.Count);
        // LastRuns gives the newest first: 1, 8, 4, 3 and so on back to 2.
        Assert.Equal(distances.TakeLast(10).Reverse(), last.Select(p => RunLibrary.Load(p)!.Claimed.Distance));
        Assert.Equal(9f, library.LoadBest()!.Claimed.Distance);
        Assert.Empty(Directory.GetFiles(library.Folder, "*.tmp"));
    }

    [Fact]
    public void A_damaged_best_is_passed_over_with_a_log_line_and_the_next_run_takes_its_place()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            using var library = new RunLibrary(folder);
            Directory.CreateDirectory(library.Folder);
            File.WriteAllBytes(library.BestPath, [0x45, 0x44, 0x52, 0x4E, 1, 9, 9, 9]);

            Assert.Null(library.LoadBest());
            library.Save(Run(0.5f));
            Assert.True(library.Flush(TimeSpan.FromSeconds(20)));

            Assert.Equal(0.5f, library.LoadBest()!.Claimed.Distance);
            Assert.Contains(log.Lines, l => l.Line.Contains("best.run is passed over", StringComparison.Ordinal));
        }
        finally
        {
            // The sink was added to the shared log, so it must come off even when an assertion
            // fails.
            Log.RemoveSink(log);
        }
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, hence the check.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
