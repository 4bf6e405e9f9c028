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

    public static PreferenceStore Open(string path, ISecretProtector? protector = null)
    {
        // A secret file left readable by others (by an older version, or by hand) is closed up before it is read.
        if (!OperatingSystem.IsWindows())
        {
            foreach (var file in new[] { path, PreferenceStore.CopyPath(path) })
                if (File.Exists(file)) File.SetUnixFileMode(file, OwnerReadWrite);
        }
        var store = PreferenceStore.Open(path, new StoreOptions { OwnerOnly = true, KeepCopy = true, Background = true, HoldUnreadable = true, Protector = protector });
        Log.Info(protector != null
            ? $"Credentials are kept in {Path.GetFileName(path)}, sealed with {protector.Name}."
            : $"Credentials are kept in {Path.GetFileName(path)}, readable by this user only (no protected credential storage is used on this system).");
        return store;
    }
}
