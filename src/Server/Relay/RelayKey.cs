using System.Security.Cryptography;
using System.Text;

namespace EndlessDrive.Server.Relay;

/// <summary>
/// The key a client brings: a bearer token in the Authorization header, or access_token in the
/// query. A client without it is answered 401 before any WebSocket upgrade, with the reason in
/// <see cref="RefusalHeader"/> and the body; the first such refusal of a host is logged, the others only answered.
/// </summary>
public static class RelayKey
{
    public const string Refusal = "the relay's key is missing or wrong (Race:Secret)";

    /// <summary>The response header that carries a refusal's reason, readable by a client whose upgrade failed.</summary>
    public const string RefusalHeader = "X-Relay-Refused";

    public static bool Matches(HttpContext? http, string secret)
    {
        if (http == null) return false;
        var header = http.Request.Headers.Authorization.ToString();
        var given = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header[7..] : http.Request.Query["access_token"].ToString();
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(secret));
    }

    /// <summary>Answers every request to the hub's path that lacks the key, before negotiation or upgrade.</summary>
    public static void Guard(WebApplication app, RelayOptions options)
    {
        if (options.Secret.Length == 0) return;
        var refused = 0L;
        app.Use(async (http, next) =>
        {
            if (!http.Request.Path.StartsWithSegments(RelayWire.Path) || Matches(http, options.Secret))
            {
                await next(http);
                return;
            }
            if (Interlocked.Increment(ref refused) == 1)
                app.Logger.LogWarning("Relay: refusing a client without the key; further refusals are not logged");
            http.Response.StatusCode = StatusCodes.Status401Unauthorized;
            http.Response.Headers.WWWAuthenticate = "Bearer";
            http.Response.Headers[RefusalHeader] = Refusal;
            await http.Response.WriteAsync(Refusal);
        });
    }
}
