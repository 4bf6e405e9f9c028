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

    /// <summary>The number of the save that wrote the file; null for a file of an earlier version.</summary>
    public long? Saves { get; set; }

    /// <summary>Whether the checksum matched what was read; null when the file carries none.</summary>
    public bool? Checked { get; set; }

    public bool Damaged => Unusable != null || Problems.Count > 0;

    public static StoreContent Broken(string reason)
    {
        var content = new StoreContent { Unusable = reason };
        return content;
    }

    public IEnumerable<string> Keys => Ints.Keys.Concat(Floats.Keys).Concat(Strings.Keys);

    public bool Contains(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    /// <summary>A key holds one value: a later one of any type replaces an earlier one.</summary>
    public bool RemoveEverywhere(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

    /// <summary>True when the text holds half of a surrogate pair, which no file can hold as UTF-8.</summary>
    public static bool HasLoneSurrogate(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    /// <summary>The text with every half of a surrogate pair replaced by U+FFFD, so that it can be written as UTF-8.</summary>
    public static string WithoutLoneSurrogates(string text)
    {
        if (!HasLoneSurrogate(text)) return text;
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    /// <summary>Key names come from the file: shown short and without control characters.</summary>
    public static string Shown(string key)
    {
        var clean = new string(key.Select(c => char.IsControl(c) ? '?' : c).Take(60).ToArray());
        return key.Length > 60 ? clean + "…" : clean;
    }
}
