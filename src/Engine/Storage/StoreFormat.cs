using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace EndlessDrive.Engine;

/// <summary>
/// The store file: <c>{"version": 1, "ints": {...}, "floats": {...}, "strings": {...}}</c>. Reading
/// is tolerant: a value of the wrong type drops its key, a repeated key keeps its last good value, a
/// section of the wrong shape drops that section; only a file that is not a JSON object at all gives
/// nothing.
/// </summary>
internal static class StoreFormat
{
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";
    public const string StringsSection = "strings";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static void Write(IBufferWriter<byte> output, IReadOnlyDictionary<string, int> ints,
        IReadOnlyDictionary<string, float> floats, IReadOnlyDictionary<string, string> strings)
    {
        using var w = new Utf8JsonWriter(output, WriterOptions);
        w.WriteStartObject();
        w.WriteNumber("version", 1);
        w.WriteStartObject(IntsSection);
        foreach (var (k, v) in ints) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject(FloatsSection);
        // JSON has no NaN or infinities; those are written as text so that saving never fails.
        foreach (var (k, v) in floats)
        {
            if (float.IsFinite(v)) w.WriteNumber(k, v);
            else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteStartObject(StringsSection);
        foreach (var (k, v) in strings) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    public static StoreContent Read(ReadOnlyMemory<byte> bytes)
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
            foreach (var section in root.EnumerateObject())
            {
                if (!sections.Add(section.Name) && section.Name != "version")
                    content.Problems.Add($"the section '{StoreContent.Shown(section.Name)}' appears more than once; the keys of each are read, the last value of a key kept");
                ReadSection(content, section);
            }
            return content;
        }
    }

    private static void ReadSection(StoreContent content, JsonProperty section)
    {
        var name = section.Name;
        if (name == "version") return;
        if (name is not (IntsSection or FloatsSection or StringsSection))
        {
            content.Problems.Add($"the unknown section '{StoreContent.Shown(name)}' was dropped");
            return;
        }
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            content.Problems.Add($"the section '{name}' is not a table of keys; the section was dropped");
            return;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in section.Value.EnumerateObject())
        {
            var key = entry.Name;
            if (!seen.Add(key)) content.Problems.Add($"the key '{StoreContent.Shown(key)}' appears more than once in '{name}'; the last good value is kept");
            else if (content.Contains(key)) content.Problems.Add($"the key '{StoreContent.Shown(key)}' appears in more than one section; the last one is kept");
            if (!Accept(content, name, key, entry.Value, out var expected))
                content.Problems.Add($"the key '{StoreContent.Shown(key)}' in '{name}' is not {expected}; the key was dropped");
        }
    }

    private static bool Accept(StoreContent content, string section, string key, JsonElement value, out string expected)
    {
        switch (section)
        {
            case IntsSection:
                expected = "a whole number from -2147483648 to 2147483647";
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var i)) return false;
                content.RemoveEverywhere(key);
                content.Ints[key] = i;
                return true;
            case FloatsSection:
                expected = "a number";
                if (!TryFloat(value, out var f)) return false;
                content.RemoveEverywhere(key);
                content.Floats[key] = f;
                return true;
            default:
                expected = "a text";
                if (value.ValueKind != JsonValueKind.String) return false;
                content.RemoveEverywhere(key);
                content.Strings[key] = value.GetString()!;
                return true;
        }
    }

    private static bool TryFloat(JsonElement value, out float f)
    {
        f = 0f;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetDouble(out var d)) return false;
            f = (float)d;
            return float.IsFinite(f);
        }
        if (value.ValueKind != JsonValueKind.String) return false;
        switch (value.GetString())
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: return false;
        }
    }
}
