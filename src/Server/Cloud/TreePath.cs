using System.Text;

namespace EndlessDrive.Server.Cloud;

/// <summary>
/// A node's place in the tree: its keys from the root. Stored as "/k1/k2" (the root is the empty
/// text); a valid key never holds "/", so a subtree is one range of stored paths.
/// </summary>
internal readonly record struct TreePath(string[] Keys)
{
    public const int MaxDepth = 32;
    public const int MaxKeyBytes = 768;
    public const string NotAnAddress = "Not a database address: the path must end with .json";

    public static readonly TreePath Root = new([]);

    public int Depth => Keys.Length;

    public string Stored => Keys.Length == 0 ? "" : "/" + string.Join('/', Keys);

    public TreePath Child(string key) => new([.. Keys, key]);

    /// <summary>Every stored path above this one, the root first.</summary>
    public IEnumerable<string> Ancestors()
    {
        for (var n = 0; n < Keys.Length; n++)
            yield return n == 0 ? "" : "/" + string.Join('/', Keys, 0, n);
    }

    /// <summary>Reads the path of a request ("/Users/ann:pass-1/.json"); null with a reason when it is not a valid address.</summary>
    public static TreePath? Parse(string requestPath, out string? error)
    {
        error = null;
        var path = requestPath;
        if (!path.EndsWith(".json", StringComparison.Ordinal))
        {
            error = NotAnAddress;
            return null;
        }
        path = path[..^".json".Length];
        var keys = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (keys.Length > MaxDepth)
        {
            error = "Invalid path: more than 32 levels";
            return null;
        }
        foreach (var key in keys)
        {
            // The host leaves an escaped "/" escaped; inside a key it is refused like any "/".
            var k = key.Replace("%2F", "/", StringComparison.OrdinalIgnoreCase);
            if (!IsValidKey(k, out error)) return null;
        }
        return new TreePath(keys);
    }

    /// <summary>True when the text holds no lone surrogate.</summary>
    public static bool IsWholeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    public static bool IsValidKey(string key, out string? error)
    {
        error = null;
        if (key.Length == 0)
        {
            error = "Invalid key: a key cannot be empty";
            return false;
        }
        foreach (var c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/' || c < 32 || c == 127)
            {
                error = "Invalid key: keys cannot contain . $ # [ ] / or control characters";
                return false;
            }
        }
        if (!IsWholeText(key))
        {
            error = "Invalid key: not valid Unicode (half of a surrogate pair)";
            return false;
        }
        if (Encoding.UTF8.GetByteCount(key) > MaxKeyBytes)
        {
            error = "Invalid key: longer than 768 bytes";
            return false;
        }
        return true;
    }
}
