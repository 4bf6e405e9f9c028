/*
 * Exercises the store's methods against a running server: each test writes with PUT, PATCH, POST
 * or DELETE and then reads the tree back, because the answer to a write alone does not prove what
 * was stored. Call gives status and body text, Send the raw response, and Read a parsed node.
 * Every test or row has its own server, started and disposed through IAsyncLifetime, so paths can
 * be reused freely. The last two tests cover a plain file served beside the store and many writes
 * at once.
 */
using System.Text.Json.Nodes;

namespace EndlessDrive.Server.Tests.Cloud;

/// <summary>The JSON tree over real HTTP: what each method does to the tree and what it answers.</summary>
public sealed class RestSubsetTests : IAsyncLifetime
{
    private CloudServer server = null!;

    public async Task InitializeAsync() => server = await CloudServer.Start();
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Returns a C# null for a missing node, since JsonNode.Parse turns the text "null" into null.
    /// Tests that expect a missing node therefore compare the body text from Call instead.
    /// </summary>
    private async Task<JsonNode?> Read(string path)
    {
        var (status, body) = await server.Call("GET", path);
        Assert.Equal(200, status);
        return JsonNode.Parse(body);
    }

    [Theory]
    [InlineData("/Users/ann:pass-1/.json")]
    [InlineData("/.json")]
    [InlineData("/Leaderboard.json")]
    public async Task A_missing_node_reads_as_null(string path)
    {
        var (status, body) = await server.Call("GET", path);
        Assert.Equal(200, status);
        Assert.Equal("null", body);
    }

    [Fact]
    public async Task Put_replaces_the_subtree_and_echoes_it_and_get_reads_it_back()
    {
        // The "old" child is there to be dropped: the second PUT leaves it out, and a merge would
        // keep it.
        var (s1, echo) = await server.Call("PUT", "/Users/ann:pass-1/.json", "{ \"data\": \"NULL/[coins]5\", \"old\": {\"x\": 1}}");
        Assert.Equal(200, s1);
        Assert.Equal("NULL/[coins]5", JsonNode.Parse(echo)!["data"]!.GetValue<string>());
        await server.Call("PUT", "/Users/ann:pass-1/.json", "{ \"data\": \"NULL\"}");

        var node = await Read("/Users/ann:pass-1/.json");
        Assert.Equal("{\"data\":\"NULL\"}", node!.ToJsonString());
        Assert.Equal("{\"ann:pass-1\":{\"data\":\"NULL\"}}", (await Read("/Users/.json"))!.ToJsonString());
    }

    [Fact]
    public async Task A_string_with_quotes_backslashes_and_escapes_round_trips_unchanged()
    {
        // Covers quotes, a backslash, non-ASCII letters and a control character. The comparison is
        // made on the parsed value, so the escapes may be spelled differently on the way back.
        const string record = "NULL/[name]a \"quoted\" \\ back/[é]€\u0001";
        var body = new JsonObject { ["data"] = record }.ToJsonString();
        await server.Call("PUT", "/Users/q:p/.json", body);
        Assert.Equal(record, (await Read("/Users/q:p/data/.json"))!.GetValue<string>());
    }

    [Fact]
    public async Task Patch_sets_the_named_children_and_leaves_the_others()
    {
        await server.Call("PUT", "/Leaderboard/.json", "{\"12-3\": \"bob\", \"30-0\": \"ann\"}");
        // From 12-3 = bob and 30-0 = ann, the patch overwrites 12-3, adds 7-5 and, through null,
        // removes 30-0, leaving 12-3 and 7-5.
        var (status, echo) = await server.Call("PATCH", "/Leaderboard/.json", "{\"12-3\": \"carl\", \"7-5\": \"dan\", \"30-0\": null}");
        Assert.Equal(200, status);
        Assert.Contains("carl", echo);
        var board = (await Read("/Leaderboard/.json"))!.AsObject();
        // Sorted here so that the check does not depend on the order of the answer; ordinally
        // "12-3" comes before "7-5".
        Assert.Equal(["12-3", "7-5"], board.Select(m => m.Key).Order(StringComparer.Ordinal));
        Assert.Equal("carl", board["12-3"]!.GetValue<string>());
    }

    [Fact]
    public async Task Post_adds_a_child_under_a_new_time_ordered_key()
    {
        var keys = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var (status, body) = await server.Call("POST", "/Log/.json", $"\"entry {i}\"");
            Assert.Equal(200, status);
            keys.Add(JsonNode.Parse(body)!["name"]!.GetValue<string>());
        }
        Assert.All(keys, k => Assert.Equal(20, k.Length));
        // The keys must already be in ordinal order as created, even for posts that follow each
        // other within the same instant.
        Assert.Equal(keys, keys.Order(StringComparer.Ordinal));
        Assert.Equal("entry 2", (await Read($"/Log/{keys[2]}/.json"))!.GetValue<string>());
    }

    [Fact]
    public async Task Delete_and_writing_null_remove_the_node_and_a_parent_left_empty()
    {
        await server.Call("PUT", "/Codes/A/.json", "{ \"data\": \"500\"}");
        await server.Call("PUT", "/Codes/B/.json", "{ \"data\": \"100\"}");
        var (status, body) = await server.Call("DELETE", "/Codes/A/.json");
        Assert.Equal((200, "null"), (status, body));
        // B loses its only child and so disappears; with A deleted before it, Codes is empty too
        // and reads as null.
        await server.Call("PUT", "/Codes/B/data/.json", "null");
        Assert.Equal("null", (await server.Call("GET", "/Codes/.json")).Body);
    }

    /// <summary>
    /// Each row starts from {"data":"NULL"}: PUT replaces it, PATCH keeps "data" and adds "extra",
    /// DELETE leaves nothing. A plain POST would have added a child under a generated key.
    /// </summary>
    [Theory]
    [InlineData("PUT", "{\"data\": \"NULL/[a]1\"}", "{\"data\":\"NULL/[a]1\"}")]
    [InlineData("PATCH", "{\"extra\": \"x\"}", "{\"data\":\"NULL\",\"extra\":\"x\"}")]
    [InlineData("DELETE", null, "null")]
    public async Task Post_with_a_method_override_acts_as_that_method(string method, string? body, string expected)
    {
        await server.Call("PUT", "/Users/o:p/.json", "{\"data\": \"NULL\"}");
        var (status, _) = await server.Call("POST", "/Users/o:p/.json", body, methodOverride: method);
        Assert.Equal(200, status);
        Assert.Equal(expected, (await server.Call("GET", "/Users/o:p/.json")).Body);
    }

    [Fact]
    public async Task Print_silent_answers_204_without_a_body_and_still_writes()
    {
        using var answer = await server.Send("POST", "/Users/s:p/.json", "{ \"data\": \"NULL\"}", query: "print=silent", methodOverride: "PUT");
        Assert.Equal(204, (int)answer.StatusCode);
        Assert.Empty(await answer.Content.ReadAsByteArrayAsync());
        Assert.Equal("{\"data\":\"NULL\"}", (await server.Call("GET", "/Users/s:p/.json")).Body);
    }

    [Fact]
    public async Task A_value_written_below_a_leaf_replaces_the_leaf_and_a_leaf_replaces_a_subtree()
    {
        await server.Call("PUT", "/a/.json", "\"leaf\"");
        // A node is either a value or a parent, so writing /a/b discards "leaf"; the later write
        // of true discards b in turn.
        await server.Call("PUT", "/a/b/.json", "1");
        Assert.Equal("{\"b\":1}", (await server.Call("GET", "/a/.json")).Body);
        await server.Call("PUT", "/a/.json", "true");
        Assert.Equal("true", (await server.Call("GET", "/a/.json")).Body);
        Assert.Equal("null", (await server.Call("GET", "/a/b/.json")).Body);
    }

    [Fact]
    public async Task Nested_keys_that_share_a_prefix_come_back_as_the_same_tree()
    {
        // In ordinal order "-" comes before "/" and "0" after it, so as flat paths "a-c" and "a0"
        // fall on either side of "a/b". A tree rebuilt from sorted paths must not mix such
        // neighbours up.
        const string tree = "{\"a\":{\"b\":{\"c\":1,\"d\":2},\"b-x\":3},\"a-c\":{\"z\":\"y\"},\"a0\":4}";
        await server.Call("PUT", "/t/.json", tree);
        var back = JsonNode.Parse((await server.Call("GET", "/t/.json")).Body)!;
        // DeepEquals ignores the order of an object's members, so only structure and values count.
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(tree), back), back.ToJsonString());
    }

    [Fact]
    public async Task The_version_file_is_served_beside_the_store_without_a_secret()
    {
        // No auth is passed, and GetStringAsync throws on any failure status, so a demand for the
        // secret would fail the test.
        var text = await server.Http.GetStringAsync(server.Address + "/version.txt");
        Assert.Equal("7\n", text);
    }

    [Fact]
    public async Task Fifty_clients_writing_at_once_all_land()
    {
        // Select is lazy: WhenAll enumerates it and so starts all 50 requests before any is
        // awaited. The keys differ, so a final count below 50 means a lost write.
        var writes = Enumerable.Range(0, 50).Select(i => server.Call("PUT", $"/Leaderboard/{i}-0/.json", $"\"p{i}\""));
        var answers = await Task.WhenAll(writes);
        Assert.All(answers, a => Assert.Equal(200, a.Status));
        Assert.Equal(50, (await Read("/Leaderboard/.json"))!.AsObject().Count);
    }
}
