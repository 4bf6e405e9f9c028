/*
 * Checks how a player's values are packed into one string, "NULL" followed by "/[name]value"
 * parts, and how the typed accessors use it. ProfileRecord is tested as plain string functions.
 * The FirebasePlayerPrefs tests go through a CloudWorld with a scripted transport. Logged in, a
 * write sends the whole record and reads come from the loaded copy; logged out, both go to the
 * local preferences. The login and the loaded record are static, so LoggedIn sets the state that
 * later static calls read.
 */
using System.Text.Json.Nodes;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>The packed record of a player's values, and the typed accessors over it or over the local preferences.</summary>
public sealed class ProfileRecordTests
{
    /// <summary>
    /// A part matches when it starts with "[name]". The closing bracket keeps "co" from matching
    /// "[coins]", while "[a]b]1" does match "a" and is replaced whole. Values are not escaped, so a
    /// slash in one is stored as it is.
    /// </summary>
    [Theory]
    [InlineData("NULL", "coins", "5", "NULL/[coins]5")]
    [InlineData("NULL/[coins]5", "car1", "1", "NULL/[coins]5/[car1]1")]
    [InlineData("NULL/[coins]5/[car1]1", "coins", "7", "NULL/[coins]7/[car1]1")]
    [InlineData("NULL/[a]1/[b]2/[a]3", "a", "9", "NULL/[a]9/[b]2/[a]9")]
    [InlineData("NULL/[a]b]1", "a", "2", "NULL/[a]2")]
    [InlineData("NULL/[coins]5", "co", "1", "NULL/[coins]5/[co]1")]
    [InlineData("NULL", "k", "x/y", "NULL/[k]x/y")]
    [InlineData("NULL/[k]x/y", "j", "1", "NULL/[k]x/y/[j]1")]
    public void Add_or_replace_rewrites_every_match_in_place_or_appends(string record, string name, string value, string expected) =>
        Assert.Equal(expected, ProfileRecord.AddOrReplace(record, name, value));

    /// <summary>
    /// The record is cut at slashes, so the stored value "x/y" reads back as "x". A name that is
    /// absent gives null, but a present name with nothing after it gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("NULL/[a]1/[b]2/[a]3", "a", "1")]
    [InlineData("NULL/[a]b]1", "a", "b]1")]
    [InlineData("NULL/[coins]5", "co", null)]
    [InlineData("NULL/[k]x/y", "k", "x")]
    [InlineData("NULL/[k]", "k", "")]
    [InlineData("NULL", "k", null)]
    public void Look_up_returns_the_first_prefix_match(string record, string name, string? expected) =>
        Assert.Equal(expected, ProfileRecord.Find(record, name));

    private static (CloudWorld, RecordingTransport) LoggedIn(string record)
    {
        // Reads give the wanted record and writes succeed, so the login finds a record and ends as
        // a login, not a registration.
        var t = new RecordingTransport
        {
            Answer = r => Task.FromResult(r.Method == "GET"
                ? RestAnswer.Success(new JsonObject { ["data"] = record })
                : RestAnswer.Success(JsonValue.Create("ok"))),
        };
        var w = new CloudWorld(t, "db.test", "k");
        Assert.Equal("Login Success", w.Login("ann", "pw"));
        return (w, t);
    }

    [Fact]
    public void Logged_in_a_value_write_sends_the_whole_record_and_reads_see_it_only_once_confirmed()
    {
        var (w, t) = LoggedIn("NULL/[coins]5");
        string? result = null;
        FirebasePlayerPrefs.SetInt("coins", -7, r => result = r);
        // No frame has run since SetInt, so the write is unconfirmed and the read still gives the
        // old 5.
        Assert.Equal(5, FirebasePlayerPrefs.GetInt("coins"));
        w.StepUntil(() => result != null);

        Assert.Equal("Success", result);
        Assert.Equal(-7, FirebasePlayerPrefs.GetInt("coins"));
        // The body carries the full record with the new value in place, not just the changed part.
        // The local preferences stay untouched.
        Assert.Equal("{ \"data\": \"NULL/[coins]-7\"}", t.Queued.Last().Body);
        Assert.False(Prefs.HasKey("coins"));
    }

    /// <summary>
    /// The whole text must be a number, so "12abc" gives 0 and not 12. Spaces around it are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("NULL/[n]12abc", 0)]
    [InlineData("NULL/[n] 42 ", 42)]
    [InlineData("NULL/[n]-3", -3)]
    [InlineData("NULL", 0)]
    [InlineData("NULL/[n]Data not found", 0)]
    public void Get_int_parses_or_gives_zero(string record, int expected)
    {
        LoggedIn(record);
        Assert.Equal(expected, FirebasePlayerPrefs.GetInt("n"));
    }

    [Fact]
    public void A_stored_value_equal_to_the_not_found_word_reads_as_the_default()
    {
        // "Data not found" is also the marker for a missing value, so a stored value with that
        // text cannot be told from no value, and the caller's default comes back.
        LoggedIn("NULL/[n]Data not found");
        Assert.Equal("dflt", FirebasePlayerPrefs.GetString("n", "dflt"));
    }

    [Fact]
    public void Logged_out_values_go_to_the_local_preferences_under_the_plain_name()
    {
        var t = new RecordingTransport();
        var w = new CloudWorld(t, "db.test", "k");
        // Success is reported with no request queued, and the integer is kept as the text "5".
        Assert.Equal("Success", w.Await(cb => FirebasePlayerPrefs.SetInt("coins", 5, cb)));
        Assert.Equal("5", Prefs.GetString("coins"));
        Assert.Equal(5, FirebasePlayerPrefs.GetInt("coins"));
        Assert.Empty(t.Queued);
    }

    /// <summary>
    /// A value of spaces counts as empty. Callers must not wait for the callback here, because the
    /// error line is the only reply.
    /// </summary>
    [Theory]
    [InlineData("", "v", "The name cannot be an empty string.")]
    [InlineData("n", "  ", "The value cannot be an empty string.")]
    public void An_empty_name_or_value_is_refused_with_a_log_line_and_no_callback(string name, string value, string error)
    {
        var w = new CloudWorld(new RecordingTransport(), "db.test", "k");
        var called = false;
        FirebasePlayerPrefs.SetString(name, value, _ => called = true);
        Assert.False(called);
        Assert.Contains(w.Host.LogLines.Lines, l => l == (LogLevel.Error, error));
    }

    [Fact]
    public void Setting_a_value_while_logged_in_without_a_record_sends_nothing()
    {
        var t = new RecordingTransport();
        var w = new CloudWorld(t, "db.test", "k");
        // Setting the flag by hand skips the login that would have loaded a record, which leaves
        // nothing to add the value to.
        FirebasePlayerPrefs.isLoggedIn = true;
        var called = false;
        FirebasePlayerPrefs.SetString("n", "1", _ => called = true);
        // Five frames give a late callback or request the chance to appear before the checks.
        w.Host.Step(5);
        Assert.False(called);
        Assert.Empty(t.Queued);
        Assert.Contains(w.LogText, l => l == "There is no data avaliable on FirebaseManager");
    }
}
