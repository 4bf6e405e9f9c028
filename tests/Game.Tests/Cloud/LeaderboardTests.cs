/*
 * Checks the leaderboard from text to store. Part of the tests work on plain values: a
 * slash-separated listing is parsed and ranked, and a board built straight from JSON must give the
 * same entries as that listing. StraightRanking is the slow reference the fast ranking is compared
 * with. The others drive FirebasePlayerPrefs through a CloudWorld, over a local store or a
 * scripted transport, and step frames until a callback has run. Login state is static in
 * FirebasePlayerPrefs, so a test that needs a player logs in first.
 */
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>The leaderboard's listing parse and ranking, and its records in the local cloud store.</summary>
public sealed class LeaderboardTests
{
    /// <summary>
    /// A listing is key/name/ pairs, and the key is the score with '-' as its decimal point:
    /// "12-3/bob/" gives bob 12.3, and "-5" reads as .5, so 0.5. Keys that give no finite number
    /// ("abc", "1-2-3", "NaN") drop their pair, and so does a last key with no name after it. An
    /// empty name is kept, and names differ by case.
    /// </summary>
    public static TheoryData<string, string> Listings() => new()
    {
        { "12-3/bob/30-0/ann/", "ann 30.0, bob 12.3" },
        { "12-3/bob/15-5/bob/", "bob 15.5" },
        { "abc/bob/7-0/ann/", "ann 7.0" },
        { "1-2-3/bob/-5/ann/", "ann 0.5" },
        { "7-0/Bob/6-0/bob/", "Bob 7.0, bob 6.0" },
        { "1e1/x/2,5/y/ 3-0 /z/", "x 10.0, z 3.0, y 2.5" },
        { "NaN/x/Infinity/y/4-0/z/", "z 4.0" },
        { "5-0/solo/9-0/", "solo 5.0" },
        { "5-0//", " 5.0" },
        { "/", "" },
    };

    [Theory]
    [MemberData(nameof(Listings))]
    public void Odd_listings_parse_to_one_ranked_entry_per_name(string listing, string expected)
    {
        var ranked = LeaderboardListing.RemoveDuplicates(LeaderboardListing.Parse(listing));
        Assert.Equal(expected, string.Join(", ", ranked.Select(s => $"{s.name} {s.value:0.0}")));
    }

    [Fact]
    public void Ranking_gives_the_same_entries_as_removing_duplicates_one_by_one()
    {
        var rng = new Random(5);
        // 3000 slots share 400 names and 200 scores, so repeated names and tied scores are common.
        // Quarter steps are exact in a float, which keeps ties exact.
        var slots = Enumerable.Range(0, 3000).Select(_ => new Slot("p" + rng.Next(400), rng.Next(200) / 4f)).ToList();

        var fast = LeaderboardListing.RemoveDuplicates(slots);
        var straight = StraightRanking(slots);

        // Order is compared on values alone, because entries with tied scores may come out in
        // either order. The sets then check that the same names hold those values.
        Assert.Equal(straight.Select(s => s.value), fast.Select(s => s.value));
        Assert.Equal(straight.ToHashSet(), fast.ToHashSet());
    }

    /// <summary>
    /// Boards where the two readings could part: repeated names, keys that are no number, a slash
    /// inside a name, values that are not strings, escaped text, an empty name, a very long one and
    /// an empty board.
    /// </summary>
    public static TheoryData<string> Boards() => new()
    {
        "{\"12-3\": \"bob\", \"30-0\": \"ann\", \"15-5\": \"bob\", \"abc\": \"cy\", \"-5\": \"dee\"}",
        "{\"7-0\": \"Bob\", \"6-0\": \"bob\", \"1e1\": \"x\", \"2,5\": \"y\", \" 3-0 \": \"z\", \"NaN\": \"n\"}",
        "{\"5-0\": \"a/b\", \"6-0\": \"c\"}",
        "{\"5-0\": 12, \"6-0\": {\"x\": \"y\"}, \"7-0\": null, \"8-0\": \"ok\"}",
        "{\"5\\u002d0\": \"esc\", \"6-0\": \"\\u00e9t\\u00e9\"}",
        "{\"1-0\": \"\", \"2-0\": \"Zoë 😀\", \"3-0\": \"" + new string('n', 300) + "\"}",
        "{}",
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void A_board_read_off_the_frame_thread_is_the_board_its_listing_gives(string json)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        var listed = LeaderboardListing.RemoveDuplicates(LeaderboardListing.Parse(FirebasePlayerPrefs.Listing(node)));

        var board = (RankedBoard)RankedBoard.From(System.Text.Json.Nodes.JsonNode.Parse(json))!;

        // Members counts the JSON members before ranking, so entries that are dropped or outranked
        // still count.
        Assert.Equal(node.Count, board.Members);
        Assert.Equal(listed.Select(s => s.value), board.Slots.Select(s => s.value));
        Assert.Equal(listed.ToHashSet(), board.Slots.ToHashSet());
    }

    [Fact]
    public void A_large_random_board_reads_the_same_both_ways_and_a_repeated_key_is_refused()
    {
        var rng = new Random(9);
        // The running index makes each key unique, as in "12-3" for index 12, while 700 names over
        // 5000 members force many duplicates.
        var members = Enumerable.Range(0, 5000).Select(i => $"\"{i}-{rng.Next(10)}\": \"p{rng.Next(700)}\"");
        var json = "{" + string.Join(",", members) + "}";
        var listed = LeaderboardListing.RemoveDuplicates(LeaderboardListing.Parse(FirebasePlayerPrefs.Listing(System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject())));
        var board = (RankedBoard)RankedBoard.From(System.Text.Json.Nodes.JsonNode.Parse(json))!;
        Assert.Equal(listed.Select(s => s.value), board.Slots.Select(s => s.value));
        Assert.Equal(listed.ToHashSet(), board.Slots.ToHashSet());

        // The parse is inside the lambda, so an exception from either the parse or From passes.
        // JSON that is not an object gives null instead of throwing.
        Assert.ThrowsAny<Exception>(() => RankedBoard.From(System.Text.Json.Nodes.JsonNode.Parse("{\"5-0\": \"a\", \"5-0\": \"b\"}")));
        Assert.Null(RankedBoard.From(System.Text.Json.Nodes.JsonNode.Parse("\"not a board\"")));
    }

    /// <summary>The plain steps: sort largest first, then for each repeated name remove its first equal entry from a copy.</summary>
    internal static List<Slot> StraightRanking(List<Slot> input)
    {
        // Sorting a copy leaves the caller's list in its order, so the same input can be given to
        // both rankings.
        var sorted = input.ToList();
        sorted.Sort((a, b) => b.value.CompareTo(a.value));
        // Removal goes to a second list, because changing the list being enumerated would throw.
        var copy = sorted.ToList();
        var seen = new List<string>();
        foreach (var e in sorted)
        {
            // The list is sorted largest first, so the first sight of a name is its best score and
            // later ones go. For bob 9 and bob 5, the 5 is removed. For two equal entries Remove
            // takes the earlier one, which still leaves one with the same value.
            if (seen.Contains(e.name)) copy.Remove(e);
            seen.Add(e.name);
        }
        return copy;
    }

    [Theory]
    [InlineData("12.3", "12-3")]
    [InlineData("12,3", "12-3")]
    public async Task A_record_is_written_under_its_score_key_with_the_players_name(string record, string key)
    {
        await using var cloud = await LocalCloud.Start();
        var w = CloudWorld.Over(cloud);
        // The slash and the space are dropped from the name, so the board stores "abc".
        w.Login("a/b c", "pw");
        Assert.Equal("Success", w.Await(cb => FirebasePlayerPrefs.SetLeaderboardRecord(record, cb)));
        Assert.Equal("{\"" + key + "\":\"abc\"}", cloud.Get("/Leaderboard/.json"));
    }

    [Fact]
    public async Task Reading_the_board_from_the_store_ranks_it_and_a_shared_score_key_holds_the_last_writer()
    {
        await using var cloud = await LocalCloud.Start();
        // The record 20.0 maps to key "20-0", which bob already holds. The write replaces his name
        // with cat's, so bob falls back to his 3-0 entry, and "x" is no score.
        cloud.Put("/Leaderboard/.json", "{\"20-0\": \"bob\", \"7-5\": \"ann\", \"3-0\": \"bob\", \"x\": \"eve\"}");
        var w = CloudWorld.Over(cloud);
        w.Login("cat", "pw");
        w.Await(cb => FirebasePlayerPrefs.SetLeaderboardRecord("20.0", cb));

        Slot[]? board = null;
        FirebasePlayerPrefs.GetLeaderboard(s => board = s);
        w.StepUntil(() => board != null);

        Assert.Equal([new Slot("cat", 20f), new Slot("ann", 7.5f), new Slot("bob", 3f)], board!);
    }

    [Fact]
    public void Without_a_login_the_record_is_not_sent_and_the_caller_hears_not_logged_in()
    {
        var t = new RecordingTransport();
        var w = new CloudWorld(t, "db.test", "k");
        Assert.Equal("Not Logged In", w.Await(cb => FirebasePlayerPrefs.SetLeaderboardRecord("3.5", cb)));
        Assert.Empty(t.Queued);
    }

    [Fact]
    public void A_missing_board_calls_nobody_and_a_failed_read_delivers_an_empty_list()
    {
        var fail = false;
        var t = new RecordingTransport { Answer = _ => Task.FromResult(fail ? RestAnswer.Failure("down", 500) : RestAnswer.Success(null)) };
        var w = new CloudWorld(t, "db.test", "k");
        var calls = new List<Slot[]>();
        FirebasePlayerPrefs.GetLeaderboard(calls.Add);
        w.StepUntil(() => t.Queued.Count == 1);
        // The request has been answered with null by now. The extra half second gives a wrong
        // callback time to show itself.
        w.RunFor(0.5f);
        Assert.Empty(calls);

        fail = true;
        FirebasePlayerPrefs.GetLeaderboard(calls.Add);
        w.StepUntil(() => calls.Count == 1);
        Assert.Empty(calls[0]);
        // One request for the missing board plus four attempts for the failing read.
        Assert.Equal(5, t.Queued.Count);
    }

    [Fact]
    public async Task Promo_codes_are_written_and_read_back_as_the_raw_listing()
    {
        await using var cloud = await LocalCloud.Start();
        var w = CloudWorld.Over(cloud);
        Assert.Equal("Success", w.Await(cb => FirebasePlayerPrefs.SetPromoCode("GOLD", "500", cb)));
        // A code is stored as an object with one "data" member, so its listing is that key and the
        // value, each followed by a slash.
        Assert.Equal("data/500/", w.Await(cb => FirebasePlayerPrefs.UsePromoCode("GOLD", cb)));
        Assert.Equal("Data not found", w.Await(cb => FirebasePlayerPrefs.UsePromoCode("NONE", cb)));
        Assert.Equal("{\"data\":\"500\"}", cloud.Get("/Codes/GOLD/.json"));
    }
}
