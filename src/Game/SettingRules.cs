namespace EndlessDrive.Game;

/// <summary>A setting that is a whole number within a range (a port, a count).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class WholeRangeAttribute(int min, int max) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
}

/// <summary>
/// A setting that is an address the game reaches over HTTP: empty (the default applies), or
/// http:// or https:// followed by a host; with <see cref="HostAlone"/> a bare host name too.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class WebAddressAttribute : Attribute
{
    public bool HostAlone { get; init; }

    public bool Allows(string text)
    {
        var s = text.Trim();
        if (s.Length == 0) return true;
        if (!s.Contains("://", StringComparison.Ordinal))
            return HostAlone && Uri.CheckHostName(s.Split('/')[0].Split(':')[0]) != UriHostNameType.Unknown;
        return Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }

    public string Described => HostAlone
        ? "an address starting with http:// or https://, or a host name alone"
        : "an address starting with http:// or https://";
}
