namespace EndlessDrive.Engine;

/// <summary>
/// The file operations a store needs. The disk is the real one; tests put a file system in its place
/// that fails for a while and then recovers.
/// </summary>
public interface IStoreFiles
{
    /// <summary>The whole file, or null when there is none.</summary>
    byte[]? ReadAll(string path);

    /// <summary>A new, empty file to write; owner-only ones are created so from their first byte.</summary>
    Stream CreateNew(string path, bool ownerOnly);

    /// <summary>Puts <paramref name="from"/> in the place of <paramref name="to"/> in one step.</summary>
    void Replace(string from, string to);

    /// <summary>Makes the folder's list of names durable, where the platform allows it.</summary>
    void FlushFolder(string folder);

    void Copy(string from, string to);

    bool Exists(string path);

    void Delete(string path);

    /// <summary>True when a folder stands at the path (where a file was expected).</summary>
    bool IsFolder(string path) => Directory.Exists(path);

    /// <summary>The copies of a damaged file kept beside it (<c>NAME.damaged-*</c>).</summary>
    IEnumerable<string> Backups(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return Directory.Exists(folder) ? Directory.GetFiles(folder, Path.GetFileName(path) + ".damaged-*") : [];
    }
}

/// <summary>The real disk.</summary>
public sealed class DiskFiles : IStoreFiles
{
    public static readonly DiskFiles Instance = new();

    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public byte[]? ReadAll(string path)
    {
        // A folder in the file's place is not an absent file: treating it so would read as a first run.
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file.");
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public Stream CreateNew(string path, bool ownerOnly)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerReadWrite;
        return new FileStream(path, options);
    }

    public void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    public void FlushFolder(string folder) => FolderSync.Flush(folder);

    public void Copy(string from, string to) => File.Copy(from, to, overwrite: false);

    public bool Exists(string path) => File.Exists(path);

    public void Delete(string path) => File.Delete(path);

    public bool IsFolder(string path) => Directory.Exists(path);
}

/// <summary>Housekeeping of a data folder, done by its owner once it holds the folder's lock.</summary>
public static class StoreFiles
{
    /// <summary>
    /// Removes the temporary files a stopped game left behind (a half-written save or copy, the
    /// probe of an older version). Only the folder's owner may do it: another game's temporary would
    /// be in use. A folder standing in a temporary's place is left alone: the saves go round it.
    /// </summary>
    public static void RemoveLeftovers(string folder, params string[] storeFiles)
    {
        var leftovers = storeFiles.Select(f => Path.Combine(folder, f))
            .SelectMany(f => PreferenceStore.TemporaryPaths(f).Concat(PreferenceStore.TemporaryPaths(PreferenceStore.CopyPath(f))))
            .Append(Path.Combine(folder, ".write-test"));
        foreach (var path in leftovers)
        {
            try
            {
                if (File.Exists(path)) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"The leftover file {path} cannot be removed: {e.Message}");
            }
        }
    }
}
