using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace EndlessDrive.Engine;

/// <summary>
/// A typed key-value store (32-bit integers, floats, strings). A key written as one type reads as
/// the caller's default when asked for another. Optionally backed by a file written atomically
/// (temporary file, flush to disk, rename), so a crash or a full disk never leaves half a file.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, string> strings = new();
    private readonly bool ownerOnly;
    private bool writeFailed;

    public string? FilePath { get; }
    public bool IsDirty { get; private set; }

    /// <summary>True once the file could not be written; the store then lives in memory only.</summary>
    public bool InMemoryOnly => FilePath == null || writeFailed;

    private PreferenceStore(string? path, bool ownerOnly)
    {
        FilePath = path;
        this.ownerOnly = ownerOnly;
    }

    public static PreferenceStore InMemory() => new(null, false);

    /// <summary>Opens the store kept in a file. A damaged file is set aside and the store starts empty.</summary>
    public static PreferenceStore Open(string path, bool ownerOnly = false)
    {
        var store = new PreferenceStore(path, ownerOnly);
        store.Load();
        return store;
    }

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out var old) && old == value && !floats.ContainsKey(key) && !strings.ContainsKey(key)) return;
        RemoveEverywhere(key);
        ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        // Equals, not ==, so that writing NaN over NaN is no change either.
        if (floats.TryGetValue(key, out var old) && old.Equals(value) && !ints.ContainsKey(key) && !strings.ContainsKey(key)) return;
        RemoveEverywhere(key);
        floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value && !ints.ContainsKey(key) && !floats.ContainsKey(key)) return;
        RemoveEverywhere(key);
        strings[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (RemoveEverywhere(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        IsDirty = true;
    }

    public IEnumerable<string> Keys => ints.Keys.Concat(floats.Keys).Concat(strings.Keys);

    private bool RemoveEverywhere(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    /// <summary>Writes the file if anything changed. Failures are logged once; the game goes on in memory.</summary>
    public void Save()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (FilePath == null || writeFailed) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            var tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (ownerOnly && !OperatingSystem.IsWindows())
                    File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                JsonSerializer.Serialize(fs, ToJson());
                fs.Flush(true);
            }
            File.Move(tmp, FilePath, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeFailed = true;
            Log.Error($"Cannot write {FilePath}: {e.Message}. The game keeps running on an in-memory store; changes will not be saved.");
        }
    }

    private JsonObject ToJson()
    {
        var i = new JsonObject();
        foreach (var (k, v) in ints) i[k] = v;
        var f = new JsonObject();
        // JSON has no NaN or infinities; those are written as text so that saving never fails.
        foreach (var (k, v) in floats) f[k] = float.IsFinite(v) ? v : v.ToString(CultureInfo.InvariantCulture);
        var s = new JsonObject();
        foreach (var (k, v) in strings) s[k] = v;
        return new JsonObject { ["version"] = 1, ["ints"] = i, ["floats"] = f, ["strings"] = s };
    }

    private static float ReadFloat(JsonNode v) => v.GetValueKind() == JsonValueKind.String
        ? float.Parse(v.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture)
        : v.GetValue<float>();

    private void Load()
    {
        if (FilePath == null || !File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(FilePath)) as JsonObject
                       ?? throw new JsonException("the file does not hold an object");
            if (root["ints"] is JsonObject i) foreach (var (k, v) in i) ints[k] = v!.GetValue<int>();
            if (root["floats"] is JsonObject f) foreach (var (k, v) in f) floats[k] = ReadFloat(v!);
            if (root["strings"] is JsonObject s) foreach (var (k, v) in s) strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            var backup = $"{FilePath}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
            try { File.Move(FilePath, backup, true); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { backup = "(could not be moved)"; }
            Log.Error($"The file {FilePath} is damaged ({e.Message}); it was kept as {backup} and the game starts with an empty store.");
        }
    }
}
