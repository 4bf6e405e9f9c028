/*
 * Checks the URL, method, headers and body of the requests before they reach a socket. World gives
 * a CloudWorld whose RecordingTransport answers at once; a test makes one call, steps frames until
 * a request is queued and compares what was recorded. Further cases cover the host setting, JSON
 * escaping and the encoding of keys and of the secret in the URL. The strings are what the
 * database sees, so a change here means that stored data may no longer be found.
 */
using System.Text.Json.Nodes;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>The bytes of each kind of request, as the hosted database receives them.</summary>
public sealed class WireFormatTests
{
    /// <summary>
    /// Also written out in the expected URLs, so the two must change together.
    /// </summary>
    private const string Secret = "s3cr3t";

    /// <summary>A transport that answers every request at once: null for reads, success for writes.</summary>
    private static (CloudWorld, RecordingTransport) World(string url = "https://example-db.test")
    {
        // An immediate success keeps the queue from trying again, so one call leaves one recorded
        // request.
        var t = new RecordingTransport { Answer = r => Task.FromResult(RestAnswer.Success(r.Method == "GET" ? null : JsonValue.Create("ok"))) };
        return (new CloudWorld(t, url, Secret), t);
    }

    /// <summary>
    /// Reads are plain GETs; writes are POSTs that carry PUT in an override header. Records and
    /// promo codes are wrapped in a "data" object, but a leaderboard entry is a bare JSON string.
    /// The leaderboard write starts its routine directly, so it needs no login, and "a/nn" loses
    /// its slash because a slash separates the fields of a listing.
    /// </summary>
    public static TheoryData<string, Action<CloudWorld>, string, string?, string?> Kinds() => new()
    {
        // what, request, url, X-HTTP-Method-Override, body
        { "record read", w => w.Store.GetDataFrom("ann", "pass-7", _ => { }),
            "https://example-db.test/Users/ann:pass-7/.json?auth=s3cr3t", null, null },
        { "record write", w => w.Store.SetDataFrom("ann", "pass-7", "NULL/[q]\"x\"", _ => { }),
            "https://example-db.test/Users/ann:pass-7/.json?auth=s3cr3t", "PUT", "{ \"data\": \"NULL/[q]\\\"x\\\"\"}" },
        { "leaderboard write", w => w.Store.StartCoroutine(w.Store.IenuSetLeaderboardValue("a/nn", "12-3", _ => { })),
            "https://example-db.test/Leaderboard/12-3/.json?auth=s3cr3t", "PUT", "\"ann\"" },
        { "leaderboard read", w => FirebasePlayerPrefs.GetLeaderboard(_ => { }),
            "https://example-db.test/Leaderboard/.json?auth=s3cr3t", null, null },
        { "promo-code write", w => FirebasePlayerPrefs.SetPromoCode("GOLD", "500\n", _ => { }),
            "https://example-db.test/Codes/GOLD/.json?auth=s3cr3t", "PUT", "{ \"data\": \"500\\n\"}" },
        { "promo-code read", w => FirebasePlayerPrefs.UsePromoCode("GOLD", _ => { }),
            "https://example-db.test/Codes/GOLD/.json?auth=s3cr3t", null, null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_of_request_goes_out_in_the_wire_form(string what, Action<CloudWorld> send, string url, string? methodOverride, string? body)
    {
        var (w, t) = World();
        // The call only starts the request; it reaches the transport on a later frame.
        send(w);
        w.StepUntil(() => t.Queued.Count > 0);

        var r = Assert.Single(t.Queued);
        Assert.Equal(url, r.Url);
        Assert.Equal(body, r.Body);
        if (methodOverride == null)
        {
            Assert.Equal("GET", r.Method);
            Assert.Empty(r.Headers);
        }
        else
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal(methodOverride, r.Header("X-HTTP-Method-Override"));
            Assert.Equal("application/json", r.Header("Content-Type"));
            // From space to '~': the body holds printable ASCII only, whatever the value
            // contained.
            Assert.All(r.Body!, c => Assert.InRange(c, (char)32, (char)126));
        }
        // The label is there to name the case in test output; this line merely uses the parameter.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// A setting without a scheme gets https, and plain http is used only where the setting spells
    /// it out, as for a local store.
    /// </summary>
    [Theory]
    [InlineData("https://example-db.test", "https://example-db.test/Leaderboard/.json?auth=s3cr3t")]
    [InlineData("example-db.test", "https://example-db.test/Leaderboard/.json?auth=s3cr3t")]
    [InlineData("http://127.0.0.1:5480", "http://127.0.0.1:5480/Leaderboard/.json?auth=s3cr3t")]
    public void The_host_setting_with_or_without_https_gives_the_same_requests_and_http_selects_plain_http(string setting, string url)
    {
        var (w, t) = World(setting);
        FirebasePlayerPrefs.GetLeaderboard(_ => { });
        w.StepUntil(() => t.Queued.Count > 0);
        Assert.Equal(url, t.Queued[0].Url);
    }

    [Theory]
    [InlineData("a\"b", "a\\\"b")]
    [InlineData("a\\b", "a\\\\b")]
    [InlineData("\b\f\n\r\t", "\\b\\f\\n\\r\\t")]
    [InlineData("é", "\\u00e9")]
    [InlineData("\u0001\u007f", "\\u0001\\u007f")]
    [InlineData("😀", "\\ud83d\\ude00")]
    [InlineData("/[k] ~", "/[k] ~")]
    public void Json_text_escaping_keeps_the_body_plain_ascii_with_lower_case_digits(string text, string escaped) =>
        Assert.Equal(escaped, JsonText.Escape(text));

    /// <summary>
    /// Left bare, '?' would start the query and '#' the fragment, cutting the key short. '%' itself
    /// becomes %25 so that it is not read as an escape, and other letters go out as their UTF-8
    /// bytes: ö is C3 B6.
    /// </summary>
    [Theory]
    [InlineData("a?b", "/Codes/a%3Fb/.json")]
    [InlineData("a#b", "/Codes/a%23b/.json")]
    [InlineData("50%", "/Codes/50%25/.json")]
    [InlineData("two words", "/Codes/two%20words/.json")]
    [InlineData("größe", "/Codes/gr%C3%B6%C3%9Fe/.json")]
    public void Characters_a_url_cannot_carry_are_percent_encoded_so_a_key_never_ends_the_path(string code, string path)
    {
        var (w, t) = World();
        FirebasePlayerPrefs.UsePromoCode(code, _ => { });
        w.StepUntil(() => t.Queued.Count > 0);
        Assert.Equal("https://example-db.test" + path + "?auth=s3cr3t", t.Queued[0].Url);
    }

    [Fact]
    public void A_name_that_would_climb_out_of_the_users_node_is_never_sent()
    {
        var (w, t) = World();
        string? result = null;
        // URL handling folds "..", so "/Users/../Leaderboard/x" would point at the leaderboard.
        // The login fails before a request is queued, and the caller still gets an answer.
        FirebasePlayerPrefs.LoginOrRegisterAs("../Leaderboard/x", "pw", r => result = r);
        w.StepUntil(() => result != null);
        Assert.Equal("Login Failed", result);
        Assert.Empty(t.Queued);
    }

    [Fact]
    public void The_secret_is_escaped_in_the_query_so_it_cannot_add_parameters()
    {
        var t = new RecordingTransport { Answer = _ => Task.FromResult(RestAnswer.Success(null)) };
        // A bare '&' would end the auth value and turn "print=pretty" into a parameter of its own.
        // Escaped as %26 and %3D, the whole text stays inside auth.
        var w = new CloudWorld(t, "example-db.test", "a&print=pretty");
        FirebasePlayerPrefs.GetLeaderboard(_ => { });
        w.StepUntil(() => t.Queued.Count > 0);
        Assert.EndsWith("?auth=a%26print%3Dpretty", t.Queued[0].Url);
    }
}
