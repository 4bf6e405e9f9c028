using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

namespace EndlessDrive.Engine;

/// <summary>
/// The store file:
/// <c>{"version": {"format": 1, "saves": N, "sha256": "..."}, "ints": {...}, "floats": {...}, "strings": {...}}</c>.
/// The "version" entry carries the save's number and a checksum of every key and value, so a
/// change that keeps the JSON valid (a flipped bit on the disk) is found. Earlier versions wrote
/// <c>"version": 1</c> and skip whatever "version" holds, so they read these files unchanged; a file
/// without a checksum is read as before. Reading is tolerant: a value of the wrong type, or text
/// that cannot be read, drops its key; a repeated key keeps its last good value; a section of the
/// wrong shape drops that section; only a file that is not a JSON object at all gives nothing.
/// </summary>
internal static class StoreFormat
{
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";
    public const string StringsSection = "strings";
    private const string VersionEntry = "version";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static void Write(IBufferWriter<byte> output, long saves, IReadOnlyDictionary<string, int> ints,
        IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, string> strings)
    {
        using var w = new Utf8JsonWriter(output, WriterOptions);
        w.WriteStartObject();
        w.WriteStartObject(VersionEntry);
        w.WriteNumber("format", 1);
        w.WriteNumber("saves", saves);
        w.WriteString("sha256", Checksum(saves, ints, floats, strings));
        w.WriteEndObject();
        w.WriteStartObject(IntsSection);
        foreach (var (k, v) in ints) w.WriteNumber(k, v);
        w.WriteEndObject();
        // Only finite floats are ever kept (the store refuses the others), so each is a JSON number.
        w.WriteStartObject(FloatsSection);
        foreach (var (k, v) in floats) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject(StringsSection);
        foreach (var (k, v) in strings) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// SHA-256 over the save's number and every key and value, section by section in the order they
    /// are written (a reader's tables fill in the file's order), each text length-prefixed: independent
    /// of the JSON's spacing and escapes.
    /// </summary>
    public static string Checksum(long saves, IReadOnlyDictionary<string, int> ints,
        IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, string> strings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var number = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(number, saves);
        hash.AppendData(number);
        Section(hash, number, IntsSection, ints.Count);
        foreach (var (k, v) in ints)
        {
            Text(hash, number, k);
            Whole(hash, number, v);
        }
        Section(hash, number, FloatsSection, floats.Count);
        foreach (var (k, v) in floats)
        {
            Text(hash, number, k);
            Whole(hash, number, BitConverter.SingleToInt32Bits(v));
        }
        Section(hash, number, StringsSection, strings.Count);
        foreach (var (k, v) in strings)
        {
            Text(hash, number, k);
            Text(hash, number, v);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void Whole(IncrementalHash hash, byte[] number, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(number, value);
        hash.AppendData(number, 0, 4);
    }

    private static void Text(IncrementalHash hash, byte[] number, string text)
    {
        Whole(hash, number, text.Length);
        hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(text.AsSpan()));
    }

    private static void Section(IncrementalHash hash, byte[] number, string name, int count)
    {
        Text(hash, number, name);
        Whole(hash, number, count);
    }

    public static StoreContent Read(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            return ReadDocument(bytes);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or InvalidCastException)
        {
            // Every read of a text is guarded key by key; this is the last line, so that no bytes stop a start.
            return StoreContent.Broken("it holds text that cannot be read");
        }
    }

    private static StoreContent ReadDocument(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            // The parser's own message may quote the file; say only where it went wrong.
            var where = e.LineNumber is { } line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "";
            return StoreContent.Broken($"it is not valid JSON{where}");
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return StoreContent.Broken("it does not hold a table of sections");
            var content = new StoreContent();
            var sections = new HashSet<string>(StringComparer.Ordinal);
            string? claimed = null;
            foreach (var section in root.EnumerateObject())
            {
                if (!TryName(section, out var name))
                {
                    content.Problems.Add("a section whose name is not readable text was dropped");
                    continue;
                }
                if (name == VersionEntry)
                {
                    ReadVersion(content, section.Value, ref claimed);
                    continue;
                }
                if (!sections.Add(name))
                    content.Problems.Add($"the section '{StoreContent.Shown(name)}' appears more than once; the keys of each are read, the last value of a key kept");
                ReadSection(content, name, section.Value);
            }
            if (claimed != null)
            {
                content.Checked = claimed == Checksum(content.Saves ?? 0, content.Ints, content.Floats, content.Strings);
                if (content.Checked == false) content.Problems.Add("its checksum does not match its content (it was changed on the disk)");
            }
            return content;
        }
    }

    /// <summary>The save's number and checksum; a plain number (an earlier version) has neither.</summary>
    private static void ReadVersion(StoreContent content, JsonElement version, ref string? claimed)
    {
        if (version.ValueKind != JsonValueKind.Object) return;
        // Anything unreadable here leaves a checksum that cannot match: the file is then checked against its copy.
        claimed = "";
        foreach (var entry in version.EnumerateObject())
        {
            if (!TryName(entry, out var name)) continue;
            if (name == "saves" && entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetInt64(out var saves) && saves >= 0) content.Saves = saves;
            else if (name == "sha256" && entry.Value.ValueKind == JsonValueKind.String && TryText(entry.Value, out var sum)) claimed = sum;
        }
    }

    private static void ReadSection(StoreContent content, string name, JsonElement value)
    {
        if (name is not (IntsSection or FloatsSection or StringsSection))
        {
            content.Problems.Add($"the unknown section '{StoreContent.Shown(name)}' was dropped");
            return;
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            content.Problems.Add($"the section '{name}' is not a table of keys; the section was dropped");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in value.EnumerateObject())
        {
            if (!TryName(entry, out var key))
            {
                content.Problems.Add($"a key in '{name}' whose name is not readable text was dropped");
                continue;
            }
            if (!seen.Add(key)) content.Problems.Add($"the key '{StoreContent.Shown(key)}' appears more than once in '{name}'; the last good value is kept");
            else if (content.Contains(key)) content.Problems.Add($"the key '{StoreContent.Shown(key)}' appears in more than one section; the last one is kept");
            if (Accept(content, name, key, entry.Value) is { } problem)
                content.Problems.Add($"the key '{StoreContent.Shown(key)}' in '{name}' {problem}");
        }
    }

    /// <summary>Takes the value; null when it was taken as it is, else what was wrong with it.</summary>
    private static string? Accept(StoreContent content, string section, string key, JsonElement value)
    {
        switch (section)
        {
            case IntsSection:
            {
                const string wanted = "is not a whole number from -2147483648 to 2147483647; the key was dropped";
                if (value.ValueKind != JsonValueKind.Number) return wanted;
                string? note = null;
                if (!value.TryGetInt32(out var i))
                {
                    // A balance written as 777.0 keeps its value; the line says how it was written.
                    if (!value.TryGetDouble(out var d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return wanted;
                    i = (int)d;
                    note = $"was written as {StoreContent.Shown(value.GetRawText())}; it was read as the whole number {i.ToString(CultureInfo.InvariantCulture)}";
                }
                content.RemoveEverywhere(key);
                content.Ints[key] = i;
                return note;
            }
            case FloatsSection:
            {
                if (value.ValueKind == JsonValueKind.String)
                    return IsNonFiniteName(value) ? "is not a finite number; the key was dropped" : "is not a number; the key was dropped";
                if (value.ValueKind != JsonValueKind.Number) return "is not a number; the key was dropped";
                if (!value.TryGetSingle(out var f) || !float.IsFinite(f)) return "is not a finite number; the key was dropped";
                content.RemoveEverywhere(key);
                content.Floats[key] = f;
                return null;
            }
            default:
            {
                if (value.ValueKind != JsonValueKind.String) return "is not a text; the key was dropped";
                if (!TryText(value, out var text)) return "is not readable text; the key was dropped";
                content.RemoveEverywhere(key);
                content.Strings[key] = text;
                return null;
            }
        }
    }

    private static bool IsNonFiniteName(JsonElement value) =>
        TryText(value, out var s) && s.Trim() is "NaN" or "Infinity" or "-Infinity" or "+Infinity" or "∞" or "-∞";

    /// <summary>A name that is not UTF-8, or holds half a surrogate pair, cannot be read as text.</summary>
    private static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return !StoreContent.HasLoneSurrogate(name);
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    private static bool TryText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return !StoreContent.HasLoneSurrogate(text);
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }
}
