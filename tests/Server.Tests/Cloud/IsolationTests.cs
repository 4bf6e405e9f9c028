/*
 * Fills the store with accounts whose keys share a prefix, then reads, replaces or deletes one of
 * them and checks that its neighbours stay apart; a second group of tests sends near-miss secrets.
 * xUnit creates a new instance for each test and theory row and runs InitializeAsync before it and
 * DisposeAsync after, so each starts its own server.
 */
using System.Text.Json.Nodes;

namespace EndlessDrive.Server.Tests.Cloud;

/// <summary>One account's node never reads or writes another's, and only the whole secret opens the store.</summary>
public sealed class IsolationTests : IAsyncLifetime
{
    private CloudServer server = null!;

    public async Task InitializeAsync() => server = await CloudServer.Start();
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>Keys that begin with "ann:pass1" and sort just before, inside and just after its subtree.</summary>
    private static readonly string[] Siblings = ["ann:pass1 x", "ann:pass1-2", "ann:pass10", "ann:pass12", "ann:pass1_", "ann:pass1~", "ann:pass1é"];

    private async Task PutSiblings()
    {
        // Keys are escaped because they hold a space and a non-ASCII letter. Each value repeats
        // its own key, so a mixed-up or overwritten sibling can be told apart.
        foreach (var key in Siblings)
            Assert.Equal(200, (await server.Call("PUT", "/Users/" + Uri.EscapeDataString(key) + "/.json", "{\"data\": \"NULL/[owner]" + key + "\"}")).Status);
    }

    [Fact]
    public async Task A_read_of_an_account_returns_that_account_only_not_siblings_sharing_its_prefix()
    {
        await PutSiblings();
        await server.Call("PUT", "/Users/ann:pass1/.json", "{\"data\": \"NULL/[owner]mine\", \"more\": {\"x\": 1}}");

        var (status, body) = await server.Call("GET", "/Users/ann:pass1/.json");

        Assert.Equal(200, status);
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse("{\"data\": \"NULL/[owner]mine\", \"more\": {\"x\": 1}}"), JsonNode.Parse(body)), body);
        // A missing account next to them reads as null, not as the others.
        Assert.Equal("null", (await server.Call("GET", "/Users/ann:pass/.json")).Body);
    }

    [Theory]
    [InlineData("PUT", "{\"data\": \"NULL/[owner]new\"}")]
    [InlineData("DELETE", null)]
    public async Task A_write_of_an_account_leaves_siblings_sharing_its_prefix_alone(string method, string? body)
    {
        await PutSiblings();
        await server.Call("PUT", "/Users/ann:pass1/.json", "{\"data\": \"NULL/[owner]old\"}");

        await server.Call(method, "/Users/ann:pass1/.json", body);

        // All siblings are read through the parent at once. One that was lost gives null through
        // the ?. chain and fails the comparison instead of throwing.
        var users = JsonNode.Parse((await server.Call("GET", "/Users/.json")).Body)!.AsObject();
        foreach (var key in Siblings)
            Assert.Equal("NULL/[owner]" + key, users[key]?["data"]?.GetValue<string>());
    }

    /// <summary>
    /// In order: one character, all but the last, one too many, the same length with another
    /// ending, other casing, and a leading space.
    /// </summary>
    public static TheoryData<string> WrongSecrets() => new()
    {
        CloudServer.Secret[..1],
        CloudServer.Secret[..^1],
        CloudServer.Secret + "x",
        CloudServer.Secret[..^1] + "X",
        CloudServer.Secret.ToUpperInvariant(),
        " " + CloudServer.Secret,
    };

    [Theory]
    [MemberData(nameof(WrongSecrets))]
    public async Task Only_the_whole_secret_is_accepted_not_a_prefix_or_a_longer_text(string auth)
    {
        // Stored first with the accepted secret, so a refused PUT that wrote anyway would read
        // back as 2 at the end.
        await server.Call("PUT", "/k/.json", "1");

        Assert.Equal(401, (await server.Call("GET", "/k/.json", auth: auth)).Status);
        Assert.Equal(401, (await server.Call("PUT", "/k/.json", "2", auth: auth)).Status);
        Assert.Equal("1", (await server.Call("GET", "/k/.json")).Body);
    }
}
