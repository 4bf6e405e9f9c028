namespace EndlessDrive.Engine;

/// <summary>
/// One game at a time owns a data folder: the owner keeps a lock file open with no sharing, which
/// the operating system releases when the process ends in any way, so a killed game never blocks
/// the next start.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "endlessdrive.lock";

    private readonly FileStream stream;

    private FolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock; null when another process holds it. Other failures (a folder that
    /// cannot be written) throw as usual.
    /// </summary>
    public static FolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = FileShare.None,
                BufferSize = 0,
            });
            return new FolderLock(stream);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
    }

    // Sharing and lock violations, on Windows and as .NET reports them on Unix.
    private static bool IsHeldElsewhere(IOException e) => (e.HResult & 0xFFFF) is 32 or 33 || e.HResult == 11;

    public void Dispose() => stream.Dispose();
}
