using System.Buffers;
using System.Diagnostics;

namespace EndlessDrive.Engine;

// Writing the file: at once, or through the background writer; retried after a failure.
public sealed partial class PreferenceStore
{
    private readonly ArrayBufferWriter<byte> buffer = new();
    private StoreWriter? writer;
    private long requested;
    private bool writesRefused;
    private bool failing;
    private bool copyFailing;
    private long saveCount;
    private readonly HashSet<string> blockedTemporaries = new(StringComparer.Ordinal);
    private TimeSpan retryDelay;
    private long retryAt;

    /// <summary>
    /// True while the last attempt to write the file failed, so what is on the disk is behind; the
    /// changes wait in memory. A copy that could not be written is no failed save.
    /// </summary>
    public bool LastWriteFailed => Volatile.Read(ref failing);

    /// <summary>
    /// Asks for the changes to be written. With a background writer this returns at once (and costs
    /// nothing when nothing changed); otherwise it writes now, or after the retry delay of a failure.
    /// </summary>
    public void Save()
    {
        var wanted = Interlocked.Read(ref changes);
        if (wanted == requested) return;
        if (FilePath == null || writesRefused || held)
        {
            requested = wanted;
            Interlocked.Exchange(ref saved, wanted);
            return;
        }
        if (writer != null)
        {
            requested = wanted;
            writer.Request(wanted);
            return;
        }
        if (failing && Stopwatch.GetTimestamp() < retryAt) return;
        if (WriteOnce()) requested = wanted;
    }

    /// <summary>Waits until what has changed so far is on disk; false when that did not happen in time.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (writer != null)
        {
            requested = Interlocked.Read(ref changes);
            return writer.Flush(requested, timeout);
        }
        Save();
        return !IsDirty;
    }

    /// <summary>
    /// Stops the background writer and writes what is pending, trying again until the patience
    /// (by default a second) runs out. Later saves write at once. Returns false when the last changes
    /// could not be written, after saying so in the log.
    /// </summary>
    public bool Close(TimeSpan? patience = null)
    {
        writer?.Stop();
        writer = null;
        if (FilePath == null || writesRefused || held) return true;
        var deadline = Stopwatch.GetTimestamp() + (long)((patience ?? options.PatienceOnClose).TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            if (WriteOnce()) return true;
            if (Stopwatch.GetTimestamp() + (long)(options.DelayOnClose.TotalSeconds * Stopwatch.Frequency) > deadline) break;
            Thread.Sleep(options.DelayOnClose);
        }
        Log.Error($"{FilePath} could not be written before closing; the changes since its last save are lost.");
        return false;
    }

    /// <summary>Writes the current values if they are not on disk yet. Called by one thread at a time.</summary>
    internal bool WriteOnce()
    {
        long version;
        byte[] bytes;
        long number;
        lock (gate)
        {
            version = changes;
            if (version == Interlocked.Read(ref saved)) return true;
            number = saveCount + 1;
            buffer.ResetWrittenCount();
            StoreFormat.Write(buffer, number, ints, floats, strings);
            bytes = buffer.WrittenSpan.ToArray();
        }
        try
        {
            if (options.Protector != null) bytes = options.Protector.Protect(bytes);
            WriteReplacing(FilePath!, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            OnWriteFailed(e);
            return false;
        }
        saveCount = number;
        // The file holds the values now: a copy that cannot be written is said once and tried at the next save.
        if (options.KeepCopy) WriteCopy(bytes);
        Interlocked.Exchange(ref saved, version);
        if (Volatile.Read(ref failing))
        {
            Volatile.Write(ref failing, false);
            Log.Info($"{FilePath} is saved again.");
        }
        retryDelay = TimeSpan.Zero;
        return true;
    }

    private void WriteCopy(byte[] bytes)
    {
        var copy = CopyPath(FilePath!);
        try
        {
            WriteReplacing(copy, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (copyFailing) return;
            copyFailing = true;
            Log.Error($"The second copy of {Path.GetFileName(FilePath)}, {copy}, could not be written: {e.Message} The file itself is saved; the copy is written again at the next save.");
            return;
        }
        if (!copyFailing) return;
        copyFailing = false;
        Log.Info($"{copy} is written again.");
    }

    /// <summary>The wait before the next attempt after the last failure: doubling, up to the longest delay.</summary>
    internal TimeSpan RetryDelay => retryDelay;

    private void OnWriteFailed(Exception e)
    {
        retryDelay = retryDelay == TimeSpan.Zero ? options.FirstRetryDelay
            : TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, options.LongestRetryDelay.Ticks));
        retryAt = Stopwatch.GetTimestamp() + (long)(retryDelay.TotalSeconds * Stopwatch.Frequency);
        if (Volatile.Read(ref failing)) return;
        Volatile.Write(ref failing, true);
        Log.Error($"Cannot write {FilePath}: {e.Message} The changes are kept and the game tries again, waiting longer each time (up to {options.LongestRetryDelay.TotalSeconds:0} s).");
    }

    /// <summary>Temporary file, flushed to the disk, renamed over the old one, folder flushed.</summary>
    private void WriteReplacing(string path, byte[] bytes)
    {
        var files = options.Files;
        var temporary = UsableTemporary(path);
        try
        {
            using (var stream = files.CreateNew(temporary, options.OwnerOnly))
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            files.Replace(temporary, path);
        }
        catch
        {
            DeleteQuietly(temporary);
            throw;
        }
        files.FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// The first temporary name that is free: a folder, or a file that cannot be removed, in the
    /// usual place is named in the log once and the save goes through the next name.
    /// </summary>
    private string UsableTemporary(string path)
    {
        var files = options.Files;
        string? blocked = null;
        foreach (var temporary in TemporaryPaths(path))
        {
            if (files.IsFolder(temporary))
            {
                blocked ??= temporary;
                continue;
            }
            try
            {
                if (files.Exists(temporary)) files.Delete(temporary);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                blocked ??= temporary;
                continue;
            }
            if (blocked != null && blockedTemporaries.Add(blocked))
                Log.Info($"{blocked} is in the way of the temporary file of a save (a folder or a file that cannot be removed); saves go through {temporary} instead.");
            return temporary;
        }
        // Every name is blocked: the first is tried, and its failure is the save's.
        return TemporaryPath(path);
    }

    private void DeleteQuietly(string path)
    {
        try
        {
            if (options.Files.Exists(path)) options.Files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Removed at the next start, when the data folder is opened.
        }
    }

    public static string TemporaryPath(string path) => path + ".tmp";

    /// <summary>The temporary names a save may use, the usual one first.</summary>
    public static IEnumerable<string> TemporaryPaths(string path) => [TemporaryPath(path), path + ".2.tmp", path + ".3.tmp"];

    public static string CopyPath(string path) => path + ".copy";
}
