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
