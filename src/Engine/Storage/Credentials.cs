namespace EndlessDrive.Engine;

/// <summary>
/// Secrets (the cloud password, a generated server secret) live here, in a store of their own: the
/// platform's protected storage where the data folder offers it, else a file readable by the owner
/// only; never in the preference file and never in a log line.
/// </summary>
public static class Credentials
{
    public static PreferenceStore Store { get; set; } = PreferenceStore.InMemory();

    public static string Get(string key) => Store.GetString(key);
    public static bool Has(string key) => Store.HasKey(key);
    public static void Set(string key, string secret) => Store.SetString(key, secret);
    public static void Delete(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>The named secret, or false when none is kept under that name.</summary>
    public static bool TryGet(string name, out string secret)
    {
        secret = Store.GetString(name);
        return Store.HasKey(name);
    }

    /// <summary>
    /// True when the credential file was there but could not be read, and no usable copy stood in
    /// for it: its secrets may still be recovered from it by hand, so nothing is written over it
    /// (it is also kept aside as <c>credentials.json.damaged-*</c>) until <see cref="CreateAfterConsent"/>.
    /// </summary>
    public static bool Unreadable => Store.Unreadable;

    /// <summary>True when the named secret is missing because the credential file could not be read.</summary>
    public static bool IsUnreadable(string name) => Store.Unreadable && !Store.HasKey(name);

    /// <summary>
    /// The secret kept under the name; only when there is none yet is one made and kept. A secret
    /// once made is never replaced by this call; nor is one that may still sit in a credential file
    /// that could not be read: then nothing is made and the empty text is returned (see
    /// <see cref="IsUnreadable"/> and <see cref="CreateAfterConsent"/>).
    /// </summary>
    public static string GetOrCreate(string name, Func<string> create)
    {
        if (TryGet(name, out var secret)) return secret;
        if (IsUnreadable(name))
        {
            Log.Error($"The credential '{name}' could not be read, so no new one is made in its place: the old one may still be recovered from the damaged file kept beside it.");
            return "";
        }
        secret = create();
        Store.SetString(name, secret);
        return secret;
    }

    /// <summary>
    /// Makes a new secret in the place of one that could not be read, once the player agreed to
    /// it, and ends the hold on the credential file: from now on it is written again (the damaged
    /// original stays kept aside).
    /// </summary>
    public static string CreateAfterConsent(string name, Func<string> create)
    {
        var secret = create();
        Store.SetString(name, secret);
        Store.Release();
        Log.Info($"A new credential '{name}' was made at the player's word; the one that could not be read stays in the damaged file kept aside.");
        return secret;
    }
}
