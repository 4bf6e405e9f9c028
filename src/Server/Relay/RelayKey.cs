using System.Security.Cryptography;
using System.Text;

namespace EndlessDrive.Server.Relay;

/// <summary>The key a client brings: a bearer token in the Authorization header, or access_token in the query.</summary>
internal static class RelayKey
{
    public static bool Matches(HttpContext? http, string secret)
    {
        if (http == null) return false;
        var header = http.Request.Headers.Authorization.ToString();
        var given = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : http.Request.Query["access_token"].ToString();
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(secret));
    }
}
