namespace EndlessDrive.Engine;

/// <summary>
/// The local preference store of the game. Changes are written at the end of the frame in which
/// they were made, so a crash loses at most one frame.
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
}

/// <summary>
/// Secrets (the cloud password) live here, in a file of their own readable by the owner only;
/// never in the preference file and never in a log line.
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
}
