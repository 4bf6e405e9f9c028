namespace EndlessDrive.Engine;

/// <summary>
/// Opens the credential store of a data folder: a file of its own, readable by the owner only from
/// its first byte, with a second copy to fall back on, written in the background. Where the platform
/// offers protected storage (the caller passes it) the bytes are sealed with it. Says once in the log
/// which store is in use.
/// </summary>
public static class CredentialFile
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public static PreferenceStore Open(string path, ISecretProtector? protector = null, bool readOnly = false)
    {
        // A secret file left readable by others (by an older version, or by hand) is closed up before
        // it is read. One that cannot be closed up (a file of another user) is said, and read all the same.
        if (!OperatingSystem.IsWindows() && !readOnly)
        {
            foreach (var file in new[] { path, PreferenceStore.CopyPath(path) })
            {
                try
                {
                    if (File.Exists(file) && (File.GetUnixFileMode(file) & ~OwnerReadWrite) != 0) File.SetUnixFileMode(file, OwnerReadWrite);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"{file} cannot be made readable by this user only ({e.Message}); it is saved afresh, owner-only, at the next save.");
                }
            }
        }
        var store = PreferenceStore.Open(path, new StoreOptions { OwnerOnly = true, KeepCopy = true, Background = true, HoldUnreadable = true, ReadOnly = readOnly, Protector = protector });
        Log.Info(protector != null
            ? $"Credentials are kept in {Path.GetFileName(path)}, sealed with {protector.Name}."
            : $"Credentials are kept in {Path.GetFileName(path)}, readable by this user only (no protected credential storage is used on this system).");
        return store;
    }
}
