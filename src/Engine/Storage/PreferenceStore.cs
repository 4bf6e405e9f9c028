using System.Globalization;

namespace EndlessDrive.Engine;

/// <summary>
/// A typed key-value store (32-bit integers, floats, strings). A key written as one type reads as
/// the caller's default when asked for another. Optionally backed by a file written atomically
/// (temporary file, flush to disk, rename), so a crash or a full disk never leaves half a file; a
/// damaged file costs only the keys that are damaged, and is kept as it was.
/// </summary>
public sealed partial class PreferenceStore
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();
    private readonly object gate = new();
    private readonly StoreOptions options;

    // Changes made and changes on disk; the difference is what a save still owes.
    private long changes;
    private long saved;

    public string? FilePath { get; }

    public bool IsDirty => Interlocked.Read(ref changes) != Interlocked.Read(ref saved);

    /// <summary>
    /// True when nothing is written: no file, one that could not be read and is left alone, or a
    /// store opened read-only.
    /// </summary>
    public bool InMemoryOnly => FilePath == null || writesRefused || held;

    private PreferenceStore(string? path, StoreOptions options)
    {
        FilePath = path;
        this.options = options;
    }

    public static PreferenceStore InMemory() => new(null, new StoreOptions());

    /// <summary>Opens the store kept in a file, writing at once on each save.</summary>
    public static PreferenceStore Open(string path, bool ownerOnly = false) => Open(path, new StoreOptions { OwnerOnly = ownerOnly });

    /// <summary>Opens the store kept in a file. Damage is logged by key and the original kept aside.</summary>
    public static PreferenceStore Open(string path, StoreOptions options)
    {
        var store = new PreferenceStore(path, options);
        store.Load();
        if (options.Background && !store.InMemoryOnly) store.writer = new StoreWriter(store, options);
        return store;
    }

    public int GetInt(string key, int fallback = 0)
    {
        lock (gate) return ints.TryGetValue(key, out var v) ? v : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        lock (gate) return floats.TryGetValue(key, out var v) ? v : fallback;
    }

    public string GetString(string key, string fallback = "")
    {
        lock (gate) return strings.TryGetValue(key, out var v) ? v : fallback;
    }

    public bool HasKey(string key)
    {
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        key = StoreContent.WithoutLoneSurrogates(key);
        string? was;
        lock (gate)
        {
            if (ints.TryGetValue(key, out var old) && old == value) return;
            was = floats.Remove(key, out var f) ? "the number " + f.ToString(CultureInfo.InvariantCulture) : strings.Remove(key) ? "a text" : null;
            ints[key] = value;
            changes++;
        }
        if (was != null) SayReplaced(key, was, "a whole number");
    }

    /// <summary>A value of one type written over one of another (a balance kept as a float) is said, never done silently.</summary>
    private static void SayReplaced(string key, string was, string now) =>
        Log.Info($"The preference '{StoreContent.Shown(key)}' held {was}; it now holds {now}.");

    public void SetFloat(string key, float value)
    {
        // NaN and the infinities take a car off the road and have no place in JSON: refused, the key keeps its value.
        if (!float.IsFinite(value))
        {
            RefuseNonFinite(key, value);
            return;
        }
        key = StoreContent.WithoutLoneSurrogates(key);
        string? was;
        lock (gate)
        {
            if (floats.TryGetValue(key, out var old) && old.Equals(value)) return;
            was = ints.Remove(key, out var i) ? "the whole number " + i.ToString(CultureInfo.InvariantCulture) : strings.Remove(key) ? "a text" : null;
            floats[key] = value;
            changes++;
        }
        if (was != null) SayReplaced(key, was, "a number with a fraction part");
    }

    /// <summary>
    /// Half of a surrogate pair (a text cut in the middle of a pair) is kept as U+FFFD, as UTF-8
    /// must, in a value as in a key (so for every Set).
    /// </summary>
    public void SetString(string key, string value)
    {
        key = StoreContent.WithoutLoneSurrogates(key);
        value = StoreContent.WithoutLoneSurrogates(value ?? "");
        string? was;
        lock (gate)
        {
            if (strings.TryGetValue(key, out var old) && old == value) return;
            was = ints.Remove(key, out var i) ? "the whole number " + i.ToString(CultureInfo.InvariantCulture)
                : floats.Remove(key, out var f) ? "the number " + f.ToString(CultureInfo.InvariantCulture) : null;
            strings[key] = value;
            changes++;
        }
        if (was != null) SayReplaced(key, was, "a text");
    }

    private readonly HashSet<string> refusedKeys = new(StringComparer.Ordinal);

    private void RefuseNonFinite(string key, float value)
    {
        lock (gate)
        {
            if (!refusedKeys.Add(key)) return;
        }
        Log.Error($"The preference '{StoreContent.Shown(key)}' cannot be set to {value.ToString(CultureInfo.InvariantCulture)}: only finite numbers are kept. It keeps its value.");
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key)) changes++;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            changes++;
        }
    }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (gate) return ints.Keys.Concat(floats.Keys).Concat(strings.Keys).ToArray();
        }
    }

    private void Take(StoreContent content)
    {
        lock (gate)
        {
            foreach (var (k, v) in content.Ints) ints[k] = v;
            foreach (var (k, v) in content.Floats) floats[k] = v;
            foreach (var (k, v) in content.Strings) strings[k] = v;
        }
    }
}
