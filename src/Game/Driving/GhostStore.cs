namespace EndlessDrive.Game.Driving;

/// <summary>
/// Reads and writes the ghost file. A save runs on a worker thread (write a temporary file, flush
/// it to the disk, then rename it over the old one), so a frame never waits on the disk and a crash
/// mid-write leaves the previous ghost whole. Saves and reads take turns, so a run that starts
/// right after a new best reads the ghost just saved, never half of it. Nothing here throws: a
/// failure is a log line and, at worst, no ghost.
/// </summary>
public static class GhostStore
{
    private static readonly object Gate = new();

    /// <summary>The ghost saved at <paramref name="path"/>, or null when there is none or it cannot be used (said in the log).</summary>
    public static GhostTrack? Load(string? path)
    {
        if (path == null) return null;
        lock (Gate)
        {
            try
            {
                var info = new FileInfo(path);
                if (!info.Exists) return null;
                if (info.Length > GhostFile.MAX_FILE_BYTES)
                {
                    Log.Error($"The ghost file {path} is too large to be a ghost ({info.Length} bytes); driving without a ghost.");
                    return null;
                }
                var track = GhostFile.Decode(File.ReadAllBytes(path), out var problem);
                if (track == null) Log.Error($"The ghost file {path} cannot be used: {problem}. Driving without a ghost; the next best run replaces it.");
                return track;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"The ghost file {path} cannot be read ({e.Message}); driving without a ghost.");
                return null;
            }
        }
    }

    /// <summary>
    /// Starts saving the first <paramref name="count"/> poses of <paramref name="track"/> at
    /// <paramref name="path"/> once <paramref name="after"/> (the caller's previous save) is done, so
    /// a later best is never overwritten by an earlier one. The poses are encoded on the worker too:
    /// a track only grows, so the frame thread records on meanwhile. The task ends when the file is
    /// written or the write has failed.
    /// </summary>
    public static Task Save(string? path, GhostTrack track, int count, Task? after = null)
    {
        if (path == null) return after ?? Task.CompletedTask;
        return (after ?? Task.CompletedTask).ContinueWith(_ => Write(path, file => GhostFile.EncodeTo(file, track, count)), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void Write(string path, Action<Stream> encode)
    {
        var temporary = path + ".tmp";
        lock (Gate)
        {
            try
            {
                using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    encode(file);
                    file.Flush(flushToDisk: true);
                }
                File.Move(temporary, path, overwrite: true);
                DiskFiles.Instance.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log.Error($"The ghost of the new best run could not be saved to {path} ({e.Message}); the previous ghost is kept.");
                try { File.Delete(temporary); }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { /* left for the next save to replace */ }
            }
        }
    }

    /// <summary>Removes the saved ghost (all data deleted); false when it could not be.</summary>
    public static bool Delete(string? path)
    {
        if (path == null) return true;
        lock (Gate)
        {
            try
            {
                File.Delete(path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The ghost file {path} could not be deleted ({e.Message}).");
                return false;
            }
        }
    }
}
