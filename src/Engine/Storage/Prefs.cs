namespace EndlessDrive.Engine;

/// <summary>
/// The local preference store of the game. The frame loop asks for a save at the end of every
/// frame; the game's data folder writes it in the background, so a frame never waits on the disk.
/// </summary>
public static class Prefs
{
    public static PreferenceStore Store { get; set; } = PreferenceStore.InMemory();

    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => Store.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>
    /// Adds to an integer without wrapping: the sum stops at the largest 32-bit value, and adding
    /// a positive amount never leaves less than 0 (a balance damaged below zero is healed by income).
    /// </summary>
    public static int AddInt(string key, int amount)
    {
        var sum = Math.Clamp((long)Store.GetInt(key) + amount, int.MinValue, int.MaxValue);
        if (amount > 0 && sum < 0) sum = 0;
        Store.SetInt(key, (int)sum);
        return (int)sum;
    }
}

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
