using System.Collections.Concurrent;
using System.Globalization;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// The runs kept in the data folder's "runs" folder: the best run ("best.run") and the last ten
/// ("run-*.run", oldest dropped first). Runs are packed and written on a thread of their own, each
/// file to a temporary name, flushed, then renamed over, so a crash never leaves half a file. A file
/// that cannot be read is passed over with a log line; it never stops the game.
/// </summary>
public sealed class RunLibrary : IDisposable
{
    public const string FOLDER = "runs";
    public const string BEST = "best" + RunFile.EXTENSION;
    public const int KEEP_LAST = 10;

    private readonly BlockingCollection<RunRecording> queue = new();
    private readonly Thread writer;
    private int pending;
    private long written;

    public string Folder { get; }

    public RunLibrary(string dataFolder)
    {
        Folder = Path.Combine(dataFolder, FOLDER);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "Run writer" };
        writer.Start();
    }

    public string BestPath => Path.Combine(Folder, BEST);

    /// <summary>Queues a finished run; returns at once.</summary>
    public void Save(RunRecording run)
    {
        Interlocked.Increment(ref pending);
        queue.Add(run);
    }

    /// <summary>Waits until every queued run is written, or the time is up; false when it was not.</summary>
    public bool Flush(TimeSpan patience)
    {
        var until = DateTime.UtcNow + patience;
        while (Volatile.Read(ref pending) > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>The best run kept, or null when there is none or it cannot be read.</summary>
    public RunRecording? LoadBest() => Load(BestPath);

    /// <summary>A run's file read from disk; null with a log line when it is missing or damaged.</summary>
    public static RunRecording? Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The run {path} could not be read ({e.Message}); it is passed over.");
            return null;
        }
        if (RunFile.TryRead(bytes, RunCheckLimits.Default, out var run, out var reason)) return run;
        Log.Info($"The run {path} is passed over: {reason}");
        return null;
    }

    /// <summary>The last runs kept, newest first.</summary>
    public IReadOnlyList<string> LastRuns()
    {
        if (!Directory.Exists(Folder)) return [];
        return Directory.GetFiles(Folder, "run-*" + RunFile.EXTENSION).Order(StringComparer.Ordinal).Reverse().ToArray();
    }

    private void WriteLoop()
    {
        foreach (var run in queue.GetConsumingEnumerable())
        {
            try { Write(run); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"A run could not be kept: {e.Message}");
            }
            finally { Interlocked.Decrement(ref pending); }
        }
    }

    private void Write(RunRecording run)
    {
        Directory.CreateDirectory(Folder);
        var bytes = RunFile.Write(run);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var n = Interlocked.Increment(ref written);
        WriteAtomically(Path.Combine(Folder, $"run-{stamp}-{n:D4}{RunFile.EXTENSION}"), bytes);
        foreach (var old in LastRuns().Skip(KEEP_LAST)) File.Delete(old);
        // A run on the daily road is the best of its day's board, never of the global one.
        if (DailyRuns.DayOf(run) is { } day)
        {
            DailyRuns.KeepBest(Folder, day, run, bytes, WriteAtomically);
            return;
        }
        var best = File.Exists(BestPath) ? Load(BestPath) : null;
        if (best == null || run.Claimed.Distance > best.Claimed.Distance) WriteAtomically(BestPath, bytes);
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        using (var f = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            f.Flush(flushToDisk: true);
        }
        File.Move(temporary, path, overwrite: true);
    }

    public void Dispose()
    {
        queue.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(5));
        queue.Dispose();
    }
}
