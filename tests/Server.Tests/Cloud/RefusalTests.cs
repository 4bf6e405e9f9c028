/*
 * Sends requests the store must turn down and checks the status, the error body and that the tree
 * is still empty afterwards. Cases supplies the table for the general test; the smaller tests pin
 * the exact limits from both sides. Each test or row gets a new server through InitializeAsync,
 * and the emptiness check depends on that, because a value left by an earlier row would make it
 * fail.
 */
using System.Text.Json.Nodes;

namespace EndlessDrive.Server.Tests.Cloud;

/// <summary>What the store refuses, with the service's status codes and its error shape, and that a refusal writes nothing.</summary>
public sealed class RefusalTests : IAsyncLifetime
{
    private CloudServer server = null!;

    /// <summary>
    /// The limit is lowered so that the 5000-character string in Cases exceeds it. The deeply
    /// nested body is only 187 bytes, so it is refused for its depth and not its size.
    /// </summary>
    public async Task InitializeAsync() => server = await CloudServer.Start(new Dictionary<string, string?> { ["Cloud:MaxBodyBytes"] = "4096" });
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Some rows sit just past a limit. Key length counts UTF-8 bytes, not characters: 385 times
    /// "é" at two bytes each is 770, over 768. Depth counts path and data together: /Users/x plus
    /// 31 nested objects is 33 levels, as is a path of 33 keys, over 32. An escaped slash, %2F, is
    /// refused inside a key and does not split it.
    /// </summary>
    public static TheoryData<string, string, string?, string?, int> Cases() => new()
    {
        // method, path, body, auth, status
        { "GET", "/Users/.json", null, "wrong-secret", 401 },
        { "GET", "/Users/.json", null, null, 401 },
        { "PUT", "/Users/a:b/.json", "{\"data\": \"x\"}", "", 401 },
        { "PUT", "/Users/a.b:p/.json", "{\"data\": \"x\"}", CloudServer.Secret, 400 },
        { "PUT", "/Users/a$b/.json", "1", CloudServer.Secret, 400 },
        { "PUT", "/Users/a%23b/.json", "1", CloudServer.Secret, 400 },
        { "PUT", "/Users/a[b]/.json", "1", CloudServer.Secret, 400 },
        { "PUT", "/Users/a%01b/.json", "1", CloudServer.Secret, 400 },
        { "PUT", "/Users/a%7Fb/.json", "1", CloudServer.Secret, 400 },
        { "PUT", "/Users/a%2Fb/.json", "1", CloudServer.Secret, 400 },
        { "PUT", "/Users/" + new string('k', 769) + "/.json", "1", CloudServer.Secret, 400 },
        { "PUT", "/Users/" + string.Concat(Enumerable.Repeat("%C3%A9", 385)) + "/.json", "1", CloudServer.Secret, 400 },
        { "PUT", "/Users/x/.json", "{\"bad.key\": 1}", CloudServer.Secret, 400 },
        { "PUT", "/Users/x/.json", "{\"\": 1}", CloudServer.Secret, 400 },
        { "PUT", "/Users/x/.json", "{ data: 'not json' }", CloudServer.Secret, 400 },
        { "PUT", "/Users/x/.json", "", CloudServer.Secret, 400 },
        { "PUT", "/Users/x/.json", Nested(31), CloudServer.Secret, 400 },
        { "PUT", "/" + string.Join('/', Enumerable.Repeat("k", 33)) + "/.json", "1", CloudServer.Secret, 400 },
        { "PUT", "/Users/x/.json", "\"" + new string('a', 5000) + "\"", CloudServer.Secret, 400 },
        { "PATCH", "/Users/x/.json", "\"not an object\"", CloudServer.Secret, 400 },
        // Bodies that parse but that the reader refuses: an escaped lone surrogate, a repeated key.
        { "PUT", "/Users/x/.json", "{\"data\": \"\\ud800\"}", CloudServer.Secret, 400 },
        { "PUT", "/Users/x/.json", "\"a\\udc00b\"", CloudServer.Secret, 400 },
        { "PUT", "/Users/x/.json", "{\"data\": \"a\", \"data\": \"b\"}", CloudServer.Secret, 400 },
        { "PATCH", "/Users/x/.json", "{\"k\": {\"d\": 1, \"d\": 2}}", CloudServer.Secret, 400 },
        { "POST", "/Users/x/.json", "[{\"d\": 1, \"d\": 1}]", CloudServer.Secret, 400 },
        // Not a database address: no ".json" at the end.
        { "GET", "/Users/ann:pass-1", null, CloudServer.Secret, 404 },
        { "PUT", "/Users/x", "1", CloudServer.Secret, 404 },
        { "GET", "/Users/x/.jsonx", null, CloudServer.Secret, 404 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Refused_requests_answer_the_services_error_shape_and_write_nothing(string method, string path, string? body, string? auth, int status)
    {
        var (code, answer) = await server.Call(method, path, body, auth);
        Assert.Equal(status, code);
        var error = JsonNode.Parse(answer)!.AsObject();
        // The answer must be an object with "error" as its one member, holding non-blank text.
        Assert.Single(error);
        Assert.False(string.IsNullOrWhiteSpace(error["error"]!.GetValue<string>()));
        // Reads the whole tree with the accepted secret, so a write landing under any key would
        // show.
        Assert.Equal("null", (await server.Call("GET", "/.json")).Body);
    }

    [Fact]
    public async Task Wrong_auth_says_permission_denied()
    {
        var (_, body) = await server.Call("GET", "/.json", auth: "nope");
        Assert.Equal("Permission denied", JsonNode.Parse(body)!["error"]!.GetValue<string>());
    }

    /// <summary>
    /// The key is ASCII, so characters equal bytes. The limit holds for one key: the "k" level
    /// before it does not count towards the 768.
    /// </summary>
    [Theory]
    [InlineData(768, 200)]
    [InlineData(769, 400)]
    public async Task A_key_of_768_bytes_is_the_longest_accepted(int length, int status)
    {
        var (code, _) = await server.Call("PUT", "/k/" + new string('k', length) + "/.json", "1");
        Assert.Equal(status, code);
    }

    /// <summary>
    /// 2 + 30 = 32 is accepted and 2 + 31 = 33 refused; the number at the bottom of the nesting
    /// adds no level.
    /// </summary>
    [Theory]
    [InlineData(30, 200)]
    [InlineData(31, 400)]
    public async Task A_path_and_its_data_are_at_most_32_levels(int levels, int status)
    {
        // Two levels of path plus the data's levels.
        var (code, _) = await server.Call("PUT", "/a/b/.json", Nested(levels));
        Assert.Equal(status, code);
    }

    /// <summary>
    /// The override must neither turn the POST into a read nor be ignored, which would let the POST
    /// add a child.
    /// </summary>
    [Fact]
    public async Task A_method_override_other_than_put_patch_or_delete_is_refused()
    {
        var (code, _) = await server.Call("POST", "/a/.json", "1", methodOverride: "GET");
        Assert.Equal(400, code);
    }

    /// <summary>An object nested this many levels deep: {"k":{"k":...1}}.</summary>
    private static string Nested(int levels) => string.Concat(Enumerable.Repeat("{\"k\":", levels)) + "1" + new string('}', levels);
}
