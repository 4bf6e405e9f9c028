/*
 * Takes one request from raw HTTP to a stored change and its JSON answer. Handle settles the
 * method, the credential and the path in that order, answers reads and deletes itself, and passes
 * writes that have a body on to Write. Each changing request goes through Refusal before the store
 * is touched, so the boards' guard can still stop it. Answer and Fail write the responses, and a
 * branch that has called one of them returns at once, because a response is sent only once.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace EndlessDrive.Server.Cloud;

/// <summary>
/// The REST subset of the hosted JSON database: GET, PUT, PATCH, DELETE and POST on any node
/// ("/path/.json"), POST with X-HTTP-Method-Override, <c>auth</c>, <c>print=silent</c>, and the
/// service's error answers. Everything a client sends is checked before it reaches the store.
/// </summary>
internal sealed class CloudEndpoint(TreeStore store, CloudOptions options, PushIds pushIds, BoardGuard? boards)
{
    /// <summary>
    /// Encoded once for all requests; an empty array means no credential is asked for.
    /// </summary>
    private readonly byte[] secret = Encoding.UTF8.GetBytes(options.Secret);

    public async Task Handle(HttpContext ctx)
    {
        var request = ctx.Request;
        var method = request.Method.ToUpperInvariant();
        // Only a POST can be turned into another method; the header is ignored on the rest. A
        // value of " patch " becomes PATCH, while GET or POST as the value is refused.
        if (method == "POST" && request.Headers.TryGetValue("X-HTTP-Method-Override", out var over))
        {
            method = over.ToString().Trim().ToUpperInvariant();
            if (method is not ("PUT" or "PATCH" or "DELETE"))
            {
                await Fail(ctx, 400, "Invalid X-HTTP-Method-Override: only PUT, PATCH and DELETE can be asked for");
                return;
            }
        }
        if (!Authorised(request))
        {
            await Fail(ctx, 401, "Permission denied");
            return;
        }
        // A null path carries its reason in pathError: an address that names no node is a 404, any
        // other bad path a 400.
        if (TreePath.Parse(request.Path.Value ?? "/", out var pathError) is not { } path)
        {
            await Fail(ctx, pathError == TreePath.NotAnAddress ? 404 : 400, pathError!);
            return;
        }
        var silent = request.Query["print"].ToString() == "silent";
        switch (method)
        {
            case "GET":
                await Answer(ctx, await store.ReadAsync(path, ctx.RequestAborted), silent);
                return;
            case "DELETE":
                // The guard gets a null value, as a delete has no body to judge.
                if (await Refusal(ctx, method, path, null)) return;
                await store.WriteAsync(path, null);
                await Answer(ctx, "null", silent);
                return;
            case "PUT" or "PATCH" or "POST":
                await Write(ctx, method, path, silent);
                return;
            default:
                ctx.Response.Headers.Allow = "GET, PUT, PATCH, POST, DELETE";
                await Fail(ctx, 405, "Method not allowed");
                return;
        }
    }

    private async Task Write(HttpContext ctx, string method, TreePath path, bool silent)
    {
        var body = await BodyReader.Read(ctx.Request, options.MaxBodyBytes, ctx.RequestAborted);
        if (body == null)
        {
            await Fail(ctx, 400, $"Data too large: a request body holds at most {options.MaxBodyBytes} bytes");
            return;
        }
        // A POST adds its data under a new key, one level below the path, so that level counts
        // too: {"a":1} at a path of depth 3 reaches depth 4 by PUT and 5 by POST.
        if (!BodyRules.TryParse(body, method == "POST" ? path.Depth + 1 : path.Depth, out var value, out var error))
        {
            await Fail(ctx, 400, error!);
            return;
        }
        // Comes after parsing because the guard judges the value, and before the switch so that a
        // refused write leaves the store as it was.
        if (await Refusal(ctx, method, path, value)) return;
        switch (method)
        {
            case "PUT":
                await store.WriteAsync(path, value);
                // A body of JSON null parses to a null node, which makes the same store call as
                // DELETE and is answered as "null".
                await Answer(ctx, value?.ToJsonString() ?? "null", silent);
                return;
            case "PATCH":
                if (value is not JsonObject children)
                {
                    await Fail(ctx, 400, "Invalid data; PATCH needs an object of children");
                    return;
                }
                await store.PatchAsync(path, children);
                await Answer(ctx, children.ToJsonString(), silent);
                return;
            // Only POST gets here, since Handle passes on just three methods. The client learns
            // the generated key from "name".
            default:
                var key = pushIds.Next();
                await store.WriteAsync(path.Child(key), value);
                await Answer(ctx, JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = key }), silent);
                return;
        }
    }

    /// <summary>True when the boards' guard refused the write (and the refusal was answered).</summary>
    private async Task<bool> Refusal(HttpContext ctx, string method, TreePath path, JsonNode? value)
    {
        // Without a guard every write goes on. With one, a board entry may wait here until its run
        // has been driven again.
        if (boards == null || await boards.Check(method, path, value, ctx.RequestAborted) is not { } refusal) return false;
        await Fail(ctx, refusal.Status, refusal.Reason);
        return true;
    }

    private bool Authorised(HttpRequest request)
    {
        if (secret.Length == 0) return true;
        // A missing auth reads as an empty string, which cannot match a secret that is set. The
        // comparison's time does not tell how many leading bytes were right.
        var given = Encoding.UTF8.GetBytes(request.Query["auth"].ToString());
        return CryptographicOperations.FixedTimeEquals(given, secret);
    }

    private static async Task Answer(HttpContext ctx, string json, bool silent)
    {
        // The 204 has no body, so the JSON is dropped; errors go through Fail and are sent in full
        // even when silence was asked for.
        if (silent)
        {
            ctx.Response.StatusCode = 204;
            return;
        }
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(json, ctx.RequestAborted);
    }

    internal static async Task Fail(HttpContext ctx, int status, string message)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = message }), ctx.RequestAborted);
    }
}
