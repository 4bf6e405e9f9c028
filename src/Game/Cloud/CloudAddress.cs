using System.Globalization;
using System.Text;

namespace EndlessDrive.Game.Cloud;

/// <summary>
/// The wire form of a request to the hosted database: "https://" + host + "/" + keys joined by "/" +
/// "/.json?auth=" + secret. A setting that starts with "http://" selects plain HTTP (a local or test
/// host only); a leading "https://" is dropped. Keys go out as they are, except for the few
/// characters a URL cannot carry literally, which are percent-encoded as every HTTP client does
/// (the service decodes them back), so a key can never end the path or start a query.
/// </summary>
public sealed class CloudAddress
{
    private readonly string origin;
    private readonly string query;

    public CloudAddress(string firebaseUrl, string secret)
    {
        var host = firebaseUrl.Trim();
        var scheme = "https://";
        if (host.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) host = host["https://".Length..];
        else if (host.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            host = host["http://".Length..];
            scheme = "http://";
        }
        Host = host;
        origin = scheme + host;
        query = "?auth=" + Uri.EscapeDataString(secret);
    }

    public string Host { get; }

    /// <summary>The full address of the node with these keys (the root when there are none).</summary>
    public string Url(IReadOnlyList<string> keys) => origin + PathOf(keys, Escape) + query;

    /// <summary>The node's path for a log line: a "Users" node only up to and including the ":" of its key, so no password is logged.</summary>
    public static string LogPath(IReadOnlyList<string> keys)
    {
        var path = PathOf(keys, k => k);
        if (keys.Count > 1 && keys[0] == "Users")
        {
            var colon = path.IndexOf(':', "/Users/".Length);
            return colon >= 0 ? path[..(colon + 1)] : path;
        }
        return path;
    }

    /// <summary>Why these keys cannot be sent, or null. A key that is "." or ".." would move the request to another node.</summary>
    public static string? Refusal(IReadOnlyList<string> keys)
    {
        foreach (var key in keys)
            foreach (var segment in key.Split('/'))
                if (segment is "." or "..")
                    return "a key cannot be \".\" or \"..\"";
        return null;
    }

    private static string PathOf(IReadOnlyList<string> keys, Func<string, string> escape)
    {
        var b = new StringBuilder("/");
        for (var i = 0; i < keys.Count; i++)
        {
            if (i > 0) b.Append('/');
            b.Append(escape(keys[i]));
        }
        if (keys.Count > 0) b.Append('/');
        return b.Append(".json").ToString();
    }

    private static string Escape(string key)
    {
        StringBuilder? b = null;
        for (var i = 0; i < key.Length; i++)
        {
            var c = key[i];
            var plain = c > ' ' && c < 127 && c is not ('%' or '?' or '#' or '"' or '<' or '>' or '\\' or '^' or '`' or '{' or '|' or '}');
            if (plain)
            {
                b?.Append(c);
                continue;
            }
            b ??= new StringBuilder(key, 0, i, key.Length + 16);
            var length = char.IsHighSurrogate(c) && i + 1 < key.Length ? 2 : 1;
            foreach (var octet in Encoding.UTF8.GetBytes(key.Substring(i, length)))
                b.Append('%').Append(octet.ToString("X2", CultureInfo.InvariantCulture));
            i += length - 1;
        }
        return b?.ToString() ?? key;
    }
}
