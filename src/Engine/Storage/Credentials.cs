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
    /// The secret kept under the name; only when there is none yet is one made and kept. A secret
    /// once made is never replaced by this call.
    /// </summary>
    public static string GetOrCreate(string name, Func<string> create)
    {
        if (TryGet(name, out var secret)) return secret;
        secret = create();
        Store.SetString(name, secret);
        return secret;
    }
}
