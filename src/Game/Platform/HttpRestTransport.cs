/*
 * Sends requests through one HttpClient and turns network failures, error statuses and bad JSON
 * into answer records. SendAsync builds a message from a RestRequest, reads the whole body and
 * gives back parsed JSON or a failure text; GetAsync does the same for plain text, without
 * parsing. Neither keeps anything between calls, so calls may overlap on the shared instance.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace EndlessDrive.Game.Platform;

/// <summary>The real transport: <see cref="HttpClient"/>, with the answer's JSON parsed on the worker thread.</summary>
public sealed class HttpRestTransport(HttpClient http) : IRestTransport, IHttpText
{
    private static readonly Lazy<HttpRestTransport> Shared = new(() => new HttpRestTransport(new HttpClient
    {
        // One attempt that hangs must not hold the queue: it fails and the queue's retry rule applies.
        Timeout = TimeSpan.FromSeconds(15),
    }));

    public static HttpRestTransport Default => Shared.Value;

    public async Task<RestAnswer> SendAsync(RestRequest request, CancellationToken cancel)
    {
        try
        {
            // The option keeps the path and query exactly as written, escapes included, so the
            // caller must have escaped the URL already.
            using var message = new HttpRequestMessage(new HttpMethod(request.Method),
                new Uri(request.Url, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true }));
            // Content-Type belongs to the content, not the request, so it is held back here and
            // applied with the body.
            foreach (var (name, value) in request.Headers)
                if (!string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
                    message.Headers.TryAddWithoutValidation(name, value);
            if (request.Body != null)
            {
                // The body must already be plain ASCII, with other characters written as JSON
                // escapes, because this encoding turns them into question marks.
                message.Content = new ByteArrayContent(Encoding.ASCII.GetBytes(request.Body));
                message.Content.Headers.ContentType = new MediaTypeHeaderValue(request.Header("Content-Type") ?? "application/json");
            }
            using var answer = await http.SendAsync(message, cancel).ConfigureAwait(false);
            var text = await answer.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            var status = (int)answer.StatusCode;
            // The service's own text wins, then the reason phrase, then the bare number: a 401
            // with {"error": "denied"} gives "denied" and 401.
            if (!answer.IsSuccessStatusCode) return RestAnswer.Failure(ErrorText(text) ?? answer.ReasonPhrase ?? "HTTP " + status, status);
            // Parsing an empty text would throw. The JSON literal null also yields a null Value.
            if (text.Length == 0) return RestAnswer.Success(null, status);
            try
            {
                return RestAnswer.Success(JsonNode.Parse(text), status);
            }
            catch (JsonException e)
            {
                return RestAnswer.Failure("the answer is not JSON: " + e.Message, status);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // HttpClient's own timeout also surfaces as a cancellation; the caller's token being
            // unset tells it apart.
            return RestAnswer.Failure("no answer in time", 0);
        }
        catch (OperationCanceledException)
        {
            return RestAnswer.Failure("the attempt was abandoned", 0);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or InvalidOperationException)
        {
            // The innermost exception usually names the real cause, such as a refused connection.
            return RestAnswer.Failure(e.GetBaseException().Message, 0);
        }
    }

    public async Task<HttpTextAnswer> GetAsync(string url, CancellationToken cancel)
    {
        try
        {
            using var answer = await http.GetAsync(url, cancel).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode) return new HttpTextAnswer(false, "", $"HTTP {(int)answer.StatusCode}");
            return new HttpTextAnswer(true, await answer.Content.ReadAsStringAsync(cancel).ConfigureAwait(false), "");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UriFormatException or InvalidOperationException
                                      or OperationCanceledException or ArgumentException)
        {
            return new HttpTextAnswer(false, "", e.GetBaseException().Message);
        }
    }

    /// <summary>The service's error text ({"error": "..."}), if its answer holds one.</summary>
    private static string? ErrorText(string body)
    {
        try
        {
            // An error field that is missing or not a string gives null, so the caller falls back
            // to the reason phrase.
            return JsonNode.Parse(body) is JsonObject o && o["error"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
