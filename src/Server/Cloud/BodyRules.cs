using System.Text.Json;
using System.Text.Json.Nodes;

namespace EndlessDrive.Server.Cloud;

/// <summary>
/// Reads a request body: at most a size, then valid JSON with valid keys and not too deep. A body the
/// reader cannot take as it is (a key given twice, a string holding half of a surrogate pair) is
/// refused like any other invalid JSON, never stored.
/// </summary>
internal static class BodyRules
{
    public const string InvalidJson = "Invalid data; couldn't parse JSON object, array, or value.";

    private static readonly JsonDocumentOptions Reading = new() { MaxDepth = TreePath.MaxDepth + 2, AllowDuplicateProperties = false };

    public static bool TryParse(byte[] body, int pathDepth, out JsonNode? value, out string? error)
    {
        value = null;
        error = null;
        try
        {
            value = JsonNode.Parse(body, documentOptions: Reading);
            if (!WholeText(value))
            {
                error = "Invalid data; a string holds half of a surrogate pair (not valid Unicode).";
                return false;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            error = InvalidJson;
            return false;
        }
        if (pathDepth + Depth(value) > TreePath.MaxDepth)
        {
            error = "Data too deep: a path and its data are at most 32 levels";
            return false;
        }
        return Keys(value, out error);
    }

    /// <summary>True when every key and string of the value is whole Unicode (no lone surrogate).</summary>
    private static bool WholeText(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o)
                    if (!TreePath.IsWholeText(key) || !WholeText(child)) return false;
                return true;
            case JsonArray a:
                foreach (var child in a)
                    if (!WholeText(child)) return false;
                return true;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                return TreePath.IsWholeText(v.GetValue<string>());
            default:
                return true;
        }
    }

    private static int Depth(JsonNode? node) => node switch
    {
        JsonObject o => 1 + o.Select(c => Depth(c.Value)).DefaultIfEmpty(0).Max(),
        JsonArray a => 1 + a.Select(Depth).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    private static bool Keys(JsonNode? node, out string? error)
    {
        error = null;
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o)
                    if (!TreePath.IsValidKey(key, out error) || !Keys(child, out error)) return false;
                return true;
            case JsonArray a:
                foreach (var child in a)
                    if (!Keys(child, out error)) return false;
                return true;
            default:
                return true;
        }
    }
}

internal static class BodyReader
{
    /// <summary>The body's bytes, or null when it is longer than the limit.</summary>
    public static async Task<byte[]?> Read(Microsoft.AspNetCore.Http.HttpRequest request, int limit, CancellationToken cancel)
    {
        if (request.ContentLength is { } declared && declared > limit) return null;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + n > limit) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
