namespace EndlessDrive.Engine;

/// <summary>
/// The values read from a store file, and what had to be left out of them. Problems name keys and
/// sections, never values: a value may be a secret.
/// </summary>
internal sealed class StoreContent
{
    public Dictionary<string, int> Ints { get; } = new();
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, string> Strings { get; } = new();

    /// <summary>One plain sentence per key or section that was dropped.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Set when nothing of the file could be used; says why.</summary>
    public string? Unusable { get; private set; }

    public int Count => Ints.Count + Floats.Count + Strings.Count;

    public bool Damaged => Unusable != null || Problems.Count > 0;

    public static StoreContent Broken(string reason)
    {
        var content = new StoreContent { Unusable = reason };
        return content;
    }

    public bool Contains(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    /// <summary>A key holds one value: a later one of any type replaces an earlier one.</summary>
    public bool RemoveEverywhere(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    /// <summary>Key names come from the file: shown short and without control characters.</summary>
    public static string Shown(string key)
    {
        var clean = new string(key.Select(c => char.IsControl(c) ? '?' : c).Take(60).ToArray());
        return key.Length > 60 ? clean + "…" : clean;
    }
}
