using System.Text.Json.Nodes;

namespace EndlessDrive.Game.Platform;

/// <summary>One request to the hosted database, as it goes over the wire.</summary>
public sealed record RestRequest(string Method, string Url, IReadOnlyList<KeyValuePair<string, string>> Headers, string? Body)
{
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>
/// How one attempt ended: a success status with the answer's JSON already parsed, or a failure with
/// a message (the service's error text when its answer holds one, else the transport's) and the
/// HTTP status (0 when none is available).
/// </summary>
public sealed record RestAnswer(bool Ok, JsonNode? Value, string Message, int Status)
{
    public static RestAnswer Success(JsonNode? value, int status = 200) => new(true, value, "", status);
    public static RestAnswer Failure(string message, int status) => new(false, null, message, status);
}

/// <summary>
/// Sends one request and reads its answer. Runs off the main thread: the JSON of the answer is parsed
/// there too, so the frame thread only looks at finished values.
/// </summary>
public interface IRestTransport
{
    Task<RestAnswer> SendAsync(RestRequest request, CancellationToken cancel);
}
