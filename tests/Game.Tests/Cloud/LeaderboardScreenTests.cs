/*
 * Runs the leaderboard screen in the whole main scene and checks name entry, login, upload,
 * ranking, scrolling and the messages for refusals. Each test gets its own store from
 * InitializeAsync; World points the static settings and web services at it before launch, so it
 * must be called afterwards. A test then clicks or calls the screen's methods and steps frames
 * until the result shows. The recorder passes requests on to the store unless a test's Answer
 * replies in its place. Boards seeded with cloud.Put go straight to the store and never appear
 * among the recorded requests.
 */
using System.Globalization;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Shell;
using EndlessDrive.Game.Tests.Shell;

namespace EndlessDrive.Game.Tests.Cloud;

/// <summary>The leaderboard screen in the whole main scene, against the local cloud store over real HTTP.</summary>
public sealed class LeaderboardScreenTests : IAsyncLifetime
{
    private LocalCloud cloud = null!;
    private readonly RecordingTransport recorder = new(new HttpRestTransport(new HttpClient()));

    /// <summary>
    /// No extra settings are passed, so run checks stay off and a distance is accepted without a
    /// stored run.
    /// </summary>
    public async Task InitializeAsync() => cloud = await LocalCloud.Start();

    public async Task DisposeAsync()
    {
        WebServices.Reset();
        await cloud.DisposeAsync();
    }

    private MenuWorld World(Action? before = null) => new(beforeLaunch: () =>
    {
        GameSettings.Current.Cloud.Url = cloud.Address;
        GameSettings.Current.Cloud.Secret = LocalCloud.Secret;
        WebServices.Rest = recorder;
        // Runs last but still before launch, so a test's stored name and best are there when the
        // scene starts, and it can replace the settings above.
        before?.Invoke();
    });

    private void StepUntil(MenuWorld w, Func<bool> condition, float realSeconds = 60f) => BoardScreen.StepUntil(w, recorder, condition, realSeconds);

    private static string[] Rows(MenuWorld w) => BoardScreen.Rows(w);

    [Fact]
    public void First_use_names_the_player_registers_uploads_the_best_distance_a_second_later_and_lists_the_board()
    {
        // Keys hold the distance with a hyphen for the dot: "30-0" is 30 km and "2-5" is 2.5 km.
        cloud.Put("/Leaderboard/.json", "{\"30-0\": \"ann\", \"2-5\": \"bob\"}");
        var w = World(() => Prefs.SetString("bestScore", "7.5"));
        Credentials.Delete("password");
        w.Host.Click(MenuWorld.ButtonNamed("Leaderboard Button"));
        w.RunFor(0.5f);
        Assert.True(w.Gm.usernamePanel.activeInHierarchy);
        // Nothing may be sent while the player has no name yet.
        Assert.Empty(recorder.Queued);

        var writeAt = -1f;
        // Returning null passes the request on, so this only notes the game time at which the
        // board write is sent.
        recorder.Answer = r =>
        {
            if (r.Method == "POST" && r.Url.Contains("/Leaderboard/", StringComparison.Ordinal)) writeAt = Time.unscaledTime;
            return null;
        };
        w.Gm.usernameIF.text = "Zed Driver";
        w.Host.Click(MenuWorld.ButtonNamed("OK Button"));
        StepUntil(w, () => !w.Gm.usernamePanel.activeSelf);
        // The panel closes when the login has succeeded, which makes this the start of the
        // one-second delay measured at the end.
        var loggedInAt = Time.unscaledTime;
        // Two seeded entries and the uploaded one make three rows, so this also waits for the
        // upload.
        StepUntil(w, () => w.Gm.allSlots.Count == 3);

        // The client makes up the password itself: "pass" and a whole number that may be negative.
        Assert.Matches("^pass-?[0-9]+$", Credentials.Get("password"));
        Assert.Equal("Zed Driver", Prefs.GetString("username"));
        // Single also proves that the best distance was sent just once.
        var write = recorder.Queued.Single(r => r.Method == "POST" && r.Url.Contains("/Leaderboard/", StringComparison.Ordinal));
        Assert.Contains("/Leaderboard/7-5/.json", write.Url);
        // The space is removed from the name sent to the store, while Prefs keeps the name as
        // typed.
        Assert.Equal("\"ZedDriver\"", write.Body);
        Assert.True(w.Host.LogLines.Contains("SetLeaderboardRecord was called"));
        Assert.Equal(["1. | ann | 30.00 KM", "2. | ZedDriver | 7.50 KM", "3. | bob | 2.50 KM"], Rows(w));
        // The cleaned name does not contain the typed one, so nothing is highlighted.
        Assert.All(w.Gm.allSlots, r => Assert.Equal(Color.White, r.transform.GetChild(1).gameObject.GetComponent<Label>()!.color));
        Assert.False(FirebasePlayerPrefs.Instance!.fetchingPanel!.activeSelf);
        // The range leaves room for the delay ending between two frames.
        Assert.InRange(writeAt - loggedInAt, 0.99f, 1.1f);
    }

    [Fact]
    public void With_a_stored_name_and_no_best_distance_the_board_is_read_right_after_login()
    {
        var w = World(() =>
        {
            Prefs.SetString("username", "Al");
            // A best of "0" counts as none, so no upload comes between the login and the reading.
            Prefs.SetString("bestScore", "0");
        });
        cloud.Put("/Leaderboard/.json", "{\"9-0\": \"Walter\", \"8-0\": \"Alice\", \"7-0\": \"Al\"}");
        w.Gm.LeaderboardsButtonPressed();
        StepUntil(w, () => w.Gm.allSlots.Count == 3);

        Assert.DoesNotContain(recorder.Queued, r => r.Method == "POST" && r.Url.Contains("/Leaderboard/", StringComparison.Ordinal));
        Assert.False(w.Gm.usernamePanel.activeSelf);
        var colours = w.Gm.allSlots.Select(r => r.transform.GetChild(1).gameObject.GetComponent<Label>()!.color == GameManager.HIGHLIGHT_COLOR);
        // A row is highlighted when its name contains the stored one, with case counted. "Alice"
        // and "Al" contain "Al", but "Walter" has only a lowercase "al".
        Assert.Equal([false, true, true], colours);
    }

    [Fact]
    public void Enter_in_the_name_field_confirms_the_name_and_a_click_elsewhere_only_ends_the_typing()
    {
        var w = World();
        Credentials.Delete("password");
        w.Host.Click(MenuWorld.ButtonNamed("Leaderboard Button"));
        w.RunFor(0.5f);
        var field = w.Gm.usernameIF;
        w.Host.Click(field);
        w.Host.Input.TypedChars.AddRange("Kim");
        w.Host.Step();
        // The typed characters are cleared after one frame, so that later frames do not read them
        // again.
        w.Host.Input.TypedChars.Clear();
        Assert.Equal("Kim", field.text);

        // Clicking the label takes the focus from the field. The half second that follows gives a
        // wrongly confirmed name time to be stored or sent.
        w.Host.Click(w.Gm.usernamePanel.transform.Find("Question")!.gameObject.GetComponent<Label>()!);
        w.RunFor(0.5f);
        Assert.False(field.isFocused);
        Assert.Equal("", Prefs.GetString("username"));
        Assert.Empty(recorder.Queued);

        w.Host.Click(field);
        w.Host.TapKey(Key.Enter);
        Assert.Equal("Kim", Prefs.GetString("username"));
        StepUntil(w, () => !w.Gm.usernamePanel.activeSelf);
        Assert.Contains(recorder.Queued, r => r.Url.Contains("/Users/", StringComparison.Ordinal));
    }

    [Fact]
    public void A_name_of_spaces_does_nothing_and_a_failed_login_keeps_the_panel_with_a_message()
    {
        var w = World();
        w.Gm.LeaderboardsButtonPressed();
        w.Gm.usernameIF.text = "   ";
        w.Gm.OKUsername();
        w.RunFor(0.3f);
        Assert.Empty(recorder.Queued);

        // From here the recorder answers each request itself with status 0, as if no server could
        // be reached.
        recorder.Answer = _ => Task.FromResult(RestAnswer.Failure("unreachable", 0));
        w.Gm.usernameIF.text = "Kim";
        w.Gm.OKUsername();
        // The login's failure is also reported to the board's callback, so this line marks the end
        // of the whole attempt.
        StepUntil(w, () => w.Host.LogLines.Contains("OnGotLeaderboard : Failed"));
        w.Host.Step(2);

        Assert.True(w.Gm.usernamePanel.activeSelf);
        Assert.Contains("Login Failed", w.Gm.leaderboardStatusTxt!.text);
        Assert.False(FirebasePlayerPrefs.Instance!.fetchingPanel!.activeSelf);
        Assert.Empty(w.Gm.allSlots);
    }

    private static List<string> LogText(MenuWorld w) => w.Host.LogLines.Lines.Select(l => l.Line).ToList();

    /// <summary>The rows on screen, top to bottom, as "rank | name | distance".</summary>
    private static string[] Shown(MenuWorld w) => w.Gm.allSlots.Where(r => r.activeSelf)
        .OrderBy(r => r.GetComponent<UIRect>()!.anchoredPosition.Y)
        .Select(r => string.Join(" | ", Enumerable.Range(0, 3).Select(i => r.transform.GetChild(i).gameObject.GetComponent<Label>()!.text)))
        .ToArray();

    [Fact]
    public void A_long_board_makes_only_the_rows_in_view_scrolls_to_the_players_row_and_closing_destroys_every_row()
    {
        var w = World(() => Prefs.SetString("username", "me"));
        // Entry i scores 100 - i, so the player's entry at index 33 has rank 34 and 67 km.
        var slots = Enumerable.Range(0, 40).Select(i => new Slot(i == 33 ? "me" : "p" + i, 100 - i)).ToArray();
        w.Gm.leaderboards.SetActive(true);
        // The entries are handed over directly, so this test needs no login and no reading from
        // the store.
        w.Gm.OnGotLeaderboard(slots);
        w.Host.Step(2);

        var scroll = w.Gm.slotScroll!;
        Assert.True(scroll.IsVisible(33));
        // Rows are made for the viewport, not for all 40 entries.
        Assert.Equal(scroll.RowsNeeded, w.Gm.allSlots.Count);
        var shown = Shown(w);
        // The list scrolls only until the player's row is the last in view. With 8 rows showing,
        // those are ranks 27 to 34.
        Assert.Equal("34. | me | 67.00 KM", shown[^1]);
        Assert.Equal(8, shown.Length);
        Assert.DoesNotContain(shown, r => r.StartsWith("1. ", StringComparison.Ordinal));
        // Rows are re-used for different entries, so a row's place in allSlots does not tell which
        // entry it shows; ItemOf does.
        var mine = w.Gm.allSlots.Single(r => r.activeSelf && scroll.ItemOf(r) == 33);
        Assert.Equal(GameManager.HIGHLIGHT_COLOR, mine.transform.GetChild(1).gameObject.GetComponent<Label>()!.color);
        Assert.All(w.Gm.allSlots.Where(r => r.activeSelf && r != mine),
            r => Assert.Equal(GameManager.ROW_COLOR, r.transform.GetChild(1).gameObject.GetComponent<Label>()!.color));

        // The pointer has to be over the list for the wheel to reach it.
        w.Host.Input.PointerPosition = UISystem.ScreenCenterOf(scroll);
        // One wheel step moves one row, and 26 rows lie above the view, so 50 steps run past the
        // top and the list must stop at rank 1.
        w.Host.Input.ScrollDelta = 50f;
        w.Host.Step();
        // The wheel is set back to zero after one frame, or the next step would scroll again.
        w.Host.Input.ScrollDelta = 0f;
        w.Host.Step();
        // For i = 1 this gives "1. | p0 | 100.00 KM", and for i = 8 "8. | p7 | 93.00 KM".
        Assert.Equal(Enumerable.Range(1, 8).Select(i => $"{i}. | p{i - 1} | {101 - i}.00 KM"), Shown(w));
        // A row that was highlighted for the player must return to the plain colour when it is
        // re-used for another entry.
        Assert.All(w.Gm.allSlots.Where(r => r.activeSelf),
            r => Assert.Equal(GameManager.ROW_COLOR, r.transform.GetChild(1).gameObject.GetComponent<Label>()!.color));

        // One wheel step down: the rows show the entries one further, the one that left is re-used.
        w.Host.Input.ScrollDelta = -1f;
        w.Host.Step();
        w.Host.Input.ScrollDelta = 0f;
        w.Host.Step();
        Assert.Equal(Enumerable.Range(2, 8).Select(i => $"{i}. | p{i - 1} | {101 - i}.00 KM"), Shown(w));
        Assert.Equal(scroll.RowsNeeded, w.Gm.allSlots.Count);

        // The list is copied first because closing empties allSlots, and the old rows are still
        // needed to check that they were destroyed.
        var rows = w.Gm.allSlots.ToList();
        w.Host.Click(w.Gm.leaderboards.GetComponentInChildren<Button>()!);
        Assert.All(rows, r => Assert.True(r.IsDestroyed));
        Assert.Empty(w.Gm.allSlots);
    }

    [Fact]
    public void A_board_of_a_hundred_thousand_members_shows_a_viewport_of_rows_and_logs_its_size_not_its_listing()
    {
        var board = new System.Text.StringBuilder("{");
        // The keys run from 0-0 to 9999-9, one for each tenth of a kilometre. The names repeat
        // every 20,000 entries, so each name holds five distances.
        for (var i = 0; i < 100_000; i++) board.Append(i > 0 ? "," : "").Append(CultureInfo.InvariantCulture, $"\"{i / 10}-{i % 10}\":\"d{i % 20_000}\"");
        var json = board.Append('}').ToString();
        // Only the reading of the board is answered here; the login still goes to the real store.
        recorder.Answer = r => r.Url.Contains("/Leaderboard/", StringComparison.Ordinal) && r.Method == "GET"
            ? Task.FromResult(RestAnswer.Success(System.Text.Json.Nodes.JsonNode.Parse(json)))
            : null;
        var w = World(() => Prefs.SetString("username", "d19999"));
        w.Gm.LeaderboardsButtonPressed();
        StepUntil(w, () => w.Gm.allSlots.Count > 0);
        w.Host.Step(2);

        var scroll = w.Gm.slotScroll!;
        // A name is ranked once, by its best distance, so 100,000 members become 20,000 rows.
        Assert.Equal(20_000, scroll.itemCount);
        Assert.Equal(scroll.RowsNeeded, w.Gm.allSlots.Count);
        // d19999 holds 9999.9, the top score: first row, highlighted.
        Assert.Equal("1. | d19999 | 9999.90 KM", Shown(w)[0]);
        Assert.Contains("OnGotLeaderboard : 100000 members, 20000 ranked names", LogText(w));
        // The line is cut only if it is too long, because l[..400] would throw on a shorter one.
        Assert.All(LogText(w), l => Assert.True(l.Length < 400, l.Length < 400 ? "" : l[..400]));

        scroll.ScrollIntoView(19_999);
        w.Host.Step();
        // The best of d0 comes from i = 80,000, which is 8000.0 km. That is the lowest best of all
        // names, so d0 is last.
        Assert.Equal("20000. | d0 | 8000.00 KM", Shown(w)[^1]);
        w.Gm.OnClosedLeaderboard();
        Assert.Empty(w.Gm.allSlots);
    }

    /// <summary>
    /// Each case pairs a typed name with the quoted characters that the message must point out;
    /// "[clan]x" has two of them.
    /// </summary>
    public static TheoryData<string, string> RefusedNames() => new()
    {
        { "Dr. Who", "\".\"" },
        { "[clan]x", "\"[\", \"]\"" },
        { "a/b", "\"/\"" },
    };

    [Theory]
    [MemberData(nameof(RefusedNames))]
    public void A_name_the_database_refuses_is_refused_on_the_panel_with_the_reason_before_any_request(string typed, string named)
    {
        var w = World();
        w.Gm.LeaderboardsButtonPressed();
        w.Gm.usernameIF.text = typed;
        w.Gm.OKUsername();
        w.RunFor(0.5f);

        Assert.Empty(recorder.Queued);
        Assert.Contains(named, w.Gm.leaderboardStatusTxt!.text);
        Assert.Contains("cannot hold", w.Gm.leaderboardStatusTxt!.text);
        Assert.DoesNotContain("try again", w.Gm.leaderboardStatusTxt!.text);
        // A refused name must not be stored, or it would be used again at the next opening.
        Assert.Equal("", Prefs.GetString("username"));
        Assert.True(w.Gm.usernamePanel.activeSelf);

        // The same name kept from before is refused when the screen opens.
        Prefs.SetString("username", typed);
        // With a name and password stored, the screen goes straight to the login without the name
        // panel, so the check has to work on that path too.
        Credentials.Set("password", "pass5");
        w.Gm.LeaderboardsButtonPressed();
        w.RunFor(0.5f);
        Assert.Empty(recorder.Queued);
        Assert.Contains(named, w.Gm.leaderboardStatusTxt!.text);
    }

    [Fact]
    public void A_refusal_for_good_is_not_tried_again_and_the_panel_says_what_to_change_instead_of_try_again()
    {
        recorder.Answer = r => r.Url.Contains("/Users/", StringComparison.Ordinal) ? Task.FromResult(RestAnswer.Failure("Permission denied", 401)) : null;
        var w = World();
        w.Gm.LeaderboardsButtonPressed();
        w.Gm.usernameIF.text = "Kim";
        w.Gm.OKUsername();
        StepUntil(w, () => w.Host.LogLines.Contains("OnLoginOrRegister: Login Failed"));

        // Status 401 is final: exactly one account request may be sent, with no repeats.
        Assert.Single(recorder.Queued, r => r.Url.Contains("/Users/", StringComparison.Ordinal));
        // The message has to name the setting to change, since trying again could not help.
        Assert.Contains("Cloud:Secret", w.Gm.leaderboardStatusTxt!.text);
        Assert.DoesNotContain("try again", w.Gm.leaderboardStatusTxt!.text);
    }

    [Fact]
    public void A_scene_reload_keeps_the_one_store_and_its_login_and_hands_it_the_new_banner()
    {
        var w = World(() => Prefs.SetString("username", "Ann"));
        w.Gm.LeaderboardsButtonPressed();
        StepUntil(w, () => FirebasePlayerPrefs.LoggedInQuietly);
        var store = FirebasePlayerPrefs.Instance!;
        // The store outlives the scene but its banner does not, so the old one is kept for
        // comparison after the reload.
        var oldBanner = store.fetchingPanel;

        SceneManager.LoadScene(0);
        w.Host.Step(3);

        Assert.Same(store, FirebasePlayerPrefs.Instance);
        // Only live components are counted, so a second store that the reload made and destroyed
        // again does not matter.
        Assert.Single(Runtime.Current.Components, c => c is FirebasePlayerPrefs && !c.IsDestroyed);
        Assert.True(FirebasePlayerPrefs.LoggedInQuietly);
        Assert.NotSame(oldBanner, store.fetchingPanel);
        Assert.False(store.fetchingPanel!.IsDestroyed);
        cloud.Put("/Leaderboard/.json", "{\"4-0\": \"Ann\"}");
        Slot[]? board = null;
        // Reading the board through the kept store shows that its login still works after the
        // reload, not just that the flag is set.
        FirebasePlayerPrefs.GetLeaderboard(s => board = s);
        StepUntil(w, () => board != null);
        Assert.Equal([new Slot("Ann", 4f)], board!);
    }

    [Fact]
    public void Reopening_rebuilds_the_rows_from_a_fresh_reading()
    {
        var w = World(() => Prefs.SetString("username", "Ann"));
        cloud.Put("/Leaderboard/.json", "{\"5-0\": \"x\"}");
        w.Gm.LeaderboardsButtonPressed();
        StepUntil(w, () => w.Gm.allSlots.Count == 1);
        w.Gm.OnClosedLeaderboard();
        // This writes a single key, so 6-0 is added beside 5-0, whereas the first Put set the
        // whole board.
        cloud.Put("/Leaderboard/6-0/.json", "\"y\"");
        w.Gm.LeaderboardsButtonPressed();
        // Closing removed the old row, so two rows can only come from a new reading.
        StepUntil(w, () => w.Gm.allSlots.Count == 2);
        Assert.Equal(["1. | y | 6.00 KM", "2. | x | 5.00 KM"], Rows(w));
    }
}
