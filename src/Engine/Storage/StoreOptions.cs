namespace EndlessDrive.Engine;

/// <summary>
/// Seals the bytes of a store file with the platform's protected storage (for the credential store).
/// Unprotect throws <see cref="System.Security.Cryptography.CryptographicException"/> on bytes it
/// did not seal.
/// </summary>
public interface ISecretProtector
{
    /// <summary>Says which protection is in use, for the log.</summary>
    string Name { get; }

    byte[] Protect(byte[] plain);

    byte[] Unprotect(byte[] stored);
}

/// <summary>How a store keeps its file.</summary>
public sealed record StoreOptions
{
    /// <summary>The file (and its temporary) are readable by the owner only, from the first byte.</summary>
    public bool OwnerOnly { get; init; }

    /// <summary>
    /// Saves on a thread of its own, gathering the changes of <see cref="CoalesceDelay"/> into one
    /// write; otherwise <see cref="PreferenceStore.Save"/> writes before it returns.
    /// </summary>
    public bool Background { get; init; }

    /// <summary>Keeps a second copy of every write beside the file, to fall back on when the file is damaged.</summary>
    public bool KeepCopy { get; init; }

    public ISecretProtector? Protector { get; init; }

    /// <summary>The file is read but never written (a data folder that can be read and not written).</summary>
    public bool ReadOnly { get; init; }

    /// <summary>
    /// A file that is there but cannot be read, with no usable copy, is left as it is (nothing is
    /// written over it) until <see cref="PreferenceStore.Release"/>: for secrets that may be
    /// recovered from it by hand.
    /// </summary>
    public bool HoldUnreadable { get; init; }

    public IStoreFiles Files { get; init; } = DiskFiles.Instance;

    public TimeSpan CoalesceDelay { get; init; } = TimeSpan.FromMilliseconds(200);

    /// <summary>The wait before the first retry of a failed write; it doubles up to <see cref="LongestRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(500);

    public TimeSpan LongestRetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long the last write may be tried when the store is closed, and the wait between tries.</summary>
    public TimeSpan PatienceOnClose { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan DelayOnClose { get; init; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The game's preferences: written in the background, with a second copy to fall back on.</summary>
    public static StoreOptions ForPreferences { get; } = new() { Background = true, KeepCopy = true };
}
