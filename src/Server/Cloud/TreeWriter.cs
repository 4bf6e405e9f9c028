using System.Text.Json;

namespace EndlessDrive.Server.Cloud;

/// <summary>
/// Writes the leaves of a subtree, given in path order, as one JSON value. Paths in order keep every
/// subtree together, so objects open and close as the shared part of consecutive paths changes.
/// </summary>
internal sealed class TreeWriter(Utf8JsonWriter json, int prefixLength)
{
    private readonly List<string> open = new();
    private bool any;

    public void Leaf(string storedPath, string valueJson)
    {
        any = true;
        var relative = storedPath.Length > prefixLength ? storedPath[(prefixLength + 1)..] : "";
        if (relative.Length == 0)
        {
            // The node itself is a value.
            json.WriteRawValue(valueJson, skipInputValidation: true);
            return;
        }
        var keys = relative.Split('/');
        var shared = 0;
        while (shared < open.Count && shared < keys.Length - 1 && open[shared] == keys[shared]) shared++;
        while (open.Count > shared)
        {
            json.WriteEndObject();
            open.RemoveAt(open.Count - 1);
        }
        if (open.Count == 0 && json.CurrentDepth == 0) json.WriteStartObject();
        for (var i = shared; i < keys.Length - 1; i++)
        {
            json.WritePropertyName(keys[i]);
            json.WriteStartObject();
            open.Add(keys[i]);
        }
        json.WritePropertyName(keys[^1]);
        json.WriteRawValue(valueJson, skipInputValidation: true);
    }

    public void End()
    {
        if (!any)
        {
            json.WriteNullValue();
            return;
        }
        while (json.CurrentDepth > 0) json.WriteEndObject();
    }
}
