using System.Collections;
using System.Globalization;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Daily;

namespace EndlessDrive.Game.Shell;

/// <summary>
/// The leaderboard screen: log in (registering on first use), upload the best distance, list the
/// ranking. The list makes only the rows in view, whatever the size of the board: its entries are
/// kept as they came, and the few row objects show whichever entries are scrolled into view. The
/// screen's objects (panel, name field, row template, the list) are the game controller's scene
/// settings; the controller's leaderboard operations hand on to this.
/// </summary>
public enum BoardTab { Global, Daily }

public sealed class LeaderboardScreen(GameManager gm)
{
    public static readonly Color HIGHLIGHT_COLOR = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color ROW_COLOR = new(1f, 1f, 1f, 1f);

    /// <summary>What the name panel says when the cloud password could not be read.</summary>
    public const string PasswordUnreadableText =
        "The cloud password could not be read. Your account was not replaced: press NEW PASSWORD to make a new one (and a new account).";

    private Slot[] entries = [];
    private (DateOnly Day, string Best)? pendingDaily;

    /// <summary>The board on screen: the global one or today's daily one.</summary>
    public BoardTab Tab { get; private set; } = BoardTab.Global;
    private string highlight = "";

    /// <summary>The entries of the latest reading, in rank order (all of them, shown or not).</summary>
    public IReadOnlyList<Slot> Entries => entries;

    public void Open()
    {
        gm.leaderboards.SetActive(true);
        gm.usernamePanel.SetActive(true);
        SetStatus("");
        Tab = BoardTab.Global;
        gm.leaderboardTabs?.Mark(Tab, DailyRoad.DateText(DailyRoad.Today));
        gm.leaderboardTabs?.Say(null);
        var name = Prefs.GetString("username");
        var password = Credentials.Get("password");
        if (gm.usernameIF.Alive() && gm.usernameIF.text.Length == 0) gm.usernameIF.SetTextWithoutNotify(name);
        if (ShowPasswordUnreadable()) return;
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(password)) return;
        if (RefusalAdvice.ForName(name) is { } refused)
        {
            // A name kept from before that the database would refuse: the player types another.
            SetStatus(refused);
            return;
        }
        FirebasePlayerPrefs.LoginOrRegisterAs(name, password, gm.OnLoginOrRegister);
    }

    public void OkName()
    {
        var typed = gm.usernameIF.text;
        if (string.IsNullOrWhiteSpace(typed)) return;
        if (RefusalAdvice.ForName(typed) is { } refused)
        {
            SetStatus(refused);
            return;
        }
        // A password that could not be read is not replaced behind the player's back.
        if (ShowPasswordUnreadable()) return;
        if (string.IsNullOrWhiteSpace(Credentials.Get("password")))
            Credentials.Set("password", "pass" + Rng.Range(-99999, 99999).ToString(CultureInfo.InvariantCulture));
        Prefs.SetString("username", typed);
        SetStatus("");
        FirebasePlayerPrefs.LoginOrRegisterAs(typed, Credentials.Get("password"), gm.OnLoginOrRegister);
    }

    public void Close()
    {
        ClearRows();
        gm.leaderboards.SetActive(false);
    }

    public void LoggedIn(string result)
    {
        Log.Info("OnLoginOrRegister: " + result);
        if (result.EndsWith("Success", StringComparison.Ordinal)) gm.usernamePanel.SetActive(false);
        else if (FirebasePlayerPrefs.LastRefusal is { } refusal) SetStatus("The leaderboard refused this (" + result + "). " + refusal);
        else SetStatus("The leaderboard could not be reached (" + result + "). Press OK to try again.");
        var best = Prefs.GetString(Driving.MyCar.BEST_SCORE_KEY);
        Log.Info("bestScore: " + best);
        var today = DailyRoad.Today;
        pendingDaily = DailyBest.Text(today) is { Length: > 0 } daily && daily != "0" ? (today, daily) : null;
        if (best != "0" && !string.IsNullOrWhiteSpace(best))
        {
            gm.StartCoroutine(gm.IenuDelaySetLeaderboardRecord(best));
            Log.Info("SetLeaderboardRecord was called");
            return;
        }
        if (pendingDaily != null)
        {
            gm.StartCoroutine(DelaySetDailyRecord(true));
            return;
        }
        Log.Info("GetLeaderboard was called");
        ReadShownBoard();
    }

    public IEnumerator DelaySetRecord(string best)
    {
        yield return new WaitForSecondsRealtime(1f);
        yield return UploadRun(best, null);
        FirebasePlayerPrefs.SetLeaderboardRecord(best, gm.OnSetToLeaderboard);
    }

    public void RecordSet(string result)
    {
        Log.Info("OnSetToLeaderboard: " + result);
        SayRefusal(result);
        if (pendingDaily != null) gm.StartCoroutine(DelaySetDailyRecord(false));
        else ReadShownBoard();
    }

    /// <summary>Today's daily best goes to today's daily board only, with its run, then the shown board is read.</summary>
    private IEnumerator DelaySetDailyRecord(bool wait)
    {
        if (wait) yield return new WaitForSecondsRealtime(1f);
        if (pendingDaily is not { } pending) yield break;
        pendingDaily = null;
        var (day, best) = pending;
        yield return UploadRun(best, day);
        FirebasePlayerPrefs.SetBoardRecord(DailyBoard(day), best, r =>
        {
            Log.Info("OnSetToDailyBoard: " + r);
            SayRefusal(r);
            ReadShownBoard();
        });
    }

    /// <summary>The run behind a best goes up first, when one is kept; whatever comes of it, the best follows.</summary>
    private static IEnumerator UploadRun(string best, DateOnly? day)
    {
        if (BoardRuns.Find(day, best) is not { Length: > 0 } file) yield break;
        string? uploaded = null;
        FirebasePlayerPrefs.UploadRun(best, file, r => uploaded = r);
        while (uploaded == null) yield return null;
        Log.Info("The run behind " + best + " KM was uploaded: " + uploaded);
    }

    /// <summary>The GLOBAL and DAILY tabs: each shows its own board, read afresh when it is chosen.</summary>
    public void ShowTab(BoardTab tab)
    {
        Tab = tab;
        gm.leaderboardTabs?.Mark(tab, DailyRoad.DateText(DailyRoad.Today));
        ClearRows();
        if (FirebasePlayerPrefs.isLoggedIn) ReadShownBoard();
    }

    /// <summary>Reads the board of the tab shown; an answer that comes after the tab changed is dropped, so the boards never mix.</summary>
    private void ReadShownBoard()
    {
        var tab = Tab;
        LeaderboardCallback show = slots =>
        {
            if (Tab == tab) gm.OnGotLeaderboard(slots);
        };
        if (tab == BoardTab.Daily) FirebasePlayerPrefs.GetBoard(DailyBoard(DailyRoad.Today), show);
        else FirebasePlayerPrefs.GetLeaderboard(show);
    }

    /// <summary>A best the board did not take is told at the foot of the screen, with the board's reason.</summary>
    private void SayRefusal(string result)
    {
        if (result == FirebasePlayerPrefs.FAILED_RESULT && FirebasePlayerPrefs.LastRefusal is { } refusal) gm.leaderboardTabs?.Say(refusal);
    }

    private static string[] DailyBoard(DateOnly day) => [DailyRoad.BOARD_NODE, DailyRoad.DateText(day)];

    /// <summary>Shows a reading: the rows in view are made (or re-bound), the player's first row scrolled into view.</summary>
    public void Show(Slot[] slots)
    {
        entries = slots;
        highlight = Prefs.GetString("username");
        var mine = -1;
        if (highlight.Length > 0)
            for (var i = 0; i < slots.Length && mine < 0; i++)
                if (slots[i].name.Contains(highlight, StringComparison.Ordinal)) mine = i;
        var scroll = gm.slotScroll;
        var wanted = scroll != null ? Math.Min(scroll.RowsNeeded, slots.Length) : slots.Length;
        while (gm.allSlots.Count > wanted)
        {
            EngineObject.Destroy(gm.allSlots[^1]);
            gm.allSlots.RemoveAt(gm.allSlots.Count - 1);
        }
        while (gm.allSlots.Count < wanted) gm.allSlots.Add(EngineObject.Instantiate(gm.slotPrefab, gm.slotParent.transform));
        if (scroll == null)
        {
            // Without a list every entry has its row, in order.
            for (var i = 0; i < slots.Length; i++) Bind(gm.allSlots[i], i);
            return;
        }
        scroll.rows = gm.allSlots;
        scroll.bind = Bind;
        scroll.itemCount = slots.Length;
        scroll.Refresh();
        if (mine >= 0) scroll.ScrollIntoView(mine);
        else scroll.ScrollIntoView(Math.Min(FirstShown(scroll), Math.Max(0, slots.Length - 1)));
    }

    private static int FirstShown(ScrollList scroll) => scroll.rowHeight > 0f ? (int)(scroll.offset / scroll.rowHeight) : 0;

    /// <summary>Shows entry <paramref name="index"/> on a row: rank, name (highlighted when it holds the player's name), distance.</summary>
    private void Bind(GameObject row, int index)
    {
        var slot = entries[index];
        var t = row.transform;
        t.GetChild(0).gameObject.GetComponent<Label>()!.text = (index + 1).ToString(CultureInfo.InvariantCulture) + ".";
        var name = t.GetChild(1).gameObject.GetComponent<Label>()!;
        name.text = slot.name;
        name.color = highlight.Length > 0 && slot.name.Contains(highlight, StringComparison.Ordinal) ? HIGHLIGHT_COLOR : ROW_COLOR;
        t.GetChild(2).gameObject.GetComponent<Label>()!.text = slot.value.ToString("F2", CultureInfo.InvariantCulture) + " KM";
    }

    private void ClearRows()
    {
        foreach (var row in gm.allSlots) EngineObject.Destroy(row);
        gm.allSlots.Clear();
        entries = [];
        if (gm.slotScroll is { } scroll)
        {
            scroll.itemCount = 0;
            scroll.offset = 0f;
            scroll.Refresh();
        }
    }

    /// <summary>True (and said on the name panel, with the NEW PASSWORD button) while the cloud password could not be read.</summary>
    private bool ShowPasswordUnreadable()
    {
        var unreadable = Credentials.IsUnreadable("password");
        if (gm.newPasswordButton.Alive()) gm.newPasswordButton!.gameObject.SetActive(unreadable);
        if (unreadable) SetStatus(PasswordUnreadableText);
        return unreadable;
    }

    /// <summary>The player agreed to a new cloud password in place of the one that could not be read: it is made, and the login goes on.</summary>
    public void MakeNewPassword()
    {
        Credentials.CreateAfterConsent("password", () => "pass" + Rng.Range(-99999, 99999).ToString(CultureInfo.InvariantCulture));
        if (gm.newPasswordButton.Alive()) gm.newPasswordButton!.gameObject.SetActive(false);
        SetStatus("");
        OkName();
    }

    private void SetStatus(string text)
    {
        if (gm.leaderboardStatusTxt.Alive()) gm.leaderboardStatusTxt!.text = text;
    }
}
