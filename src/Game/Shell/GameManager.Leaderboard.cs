using System.Collections;
using System.Globalization;
using EndlessDrive.Game.Cloud;

namespace EndlessDrive.Game.Shell;

// The leaderboard screen: log in (registering on first use), upload the best distance, list the ranking.
public sealed partial class GameManager
{
    public static readonly Color HIGHLIGHT_COLOR = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color ROW_COLOR = new(1f, 1f, 1f, 1f);

    /// <summary>A line on the name panel that tells the player what went wrong, if anything.</summary>
    public Label? leaderboardStatusTxt;
    /// <summary>Scrolls the rows; brings the player's own row into view.</summary>
    public ScrollList? slotScroll;

    /// <summary>What the name panel says when the cloud password could not be read.</summary>
    public const string PasswordUnreadableText =
        "The cloud password could not be read. Your account was not replaced: press NEW PASSWORD to make a new one (and a new account).";

    /// <summary>Shown only while the cloud password could not be read: makes a new one at the player's word.</summary>
    public Button? newPasswordButton;

    public void LeaderboardsButtonPressed()
    {
        leaderboards.SetActive(true);
        usernamePanel.SetActive(true);
        SetLeaderboardStatus("");
        var name = Prefs.GetString("username");
        var password = Credentials.Get("password");
        if (usernameIF.Alive() && usernameIF.text.Length == 0) usernameIF.SetTextWithoutNotify(name);
        if (ShowPasswordUnreadable()) return;
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(password)) return;
        FirebasePlayerPrefs.LoginOrRegisterAs(name, password, OnLoginOrRegister);
    }

    public void OKUsername()
    {
        var typed = usernameIF.text;
        if (string.IsNullOrWhiteSpace(typed)) return;
        // A password that could not be read is not replaced behind the player's back.
        if (ShowPasswordUnreadable()) return;
        if (string.IsNullOrWhiteSpace(Credentials.Get("password")))
            Credentials.Set("password", "pass" + Rng.Range(-99999, 99999).ToString(CultureInfo.InvariantCulture));
        Prefs.SetString("username", typed);
        SetLeaderboardStatus("");
        FirebasePlayerPrefs.LoginOrRegisterAs(typed, Credentials.Get("password"), OnLoginOrRegister);
    }

    public void OnClosedLeaderboard()
    {
        ClearSlots();
        leaderboards.SetActive(false);
    }

    public void OnLoginOrRegister(string result)
    {
        Log.Info("OnLoginOrRegister: " + result);
        if (result.EndsWith("Success", StringComparison.Ordinal)) usernamePanel.SetActive(false);
        else SetLeaderboardStatus("The leaderboard could not be reached (" + result + "). Press OK to try again.");
        var best = Prefs.GetString(MyCarBestScoreKey);
        Log.Info("bestScore: " + best);
        if (best != "0" && !string.IsNullOrWhiteSpace(best))
        {
            StartCoroutine(IenuDelaySetLeaderboardRecord(best));
            Log.Info("SetLeaderboardRecord was called");
            return;
        }
        Log.Info("GetLeaderboard was called");
        FirebasePlayerPrefs.GetLeaderboard(OnGotLeaderboard);
    }

    public IEnumerator IenuDelaySetLeaderboardRecord(string best)
    {
        yield return new WaitForSecondsRealtime(1f);
        FirebasePlayerPrefs.SetLeaderboardRecord(best, OnSetToLeaderboard);
    }

    public void OnSetToLeaderboard(string result)
    {
        Log.Info("OnSetToLeaderboard: " + result);
        FirebasePlayerPrefs.GetLeaderboard(OnGotLeaderboard);
    }

    public void OnGotLeaderboard(Slot[] slots)
    {
        ClearSlots();
        var me = Prefs.GetString("username");
        var mine = -1;
        for (var i = 0; i < slots.Length; i++)
        {
            var row = Instantiate(slotPrefab, slotParent.transform);
            allSlots.Add(row);
            var t = row.transform;
            t.GetChild(0).gameObject.GetComponent<Label>()!.text = (i + 1).ToString(CultureInfo.InvariantCulture) + ".";
            var name = t.GetChild(1).gameObject.GetComponent<Label>()!;
            name.text = slots[i].name;
            var highlighted = me.Length > 0 && slots[i].name.Contains(me, StringComparison.Ordinal);
            name.color = highlighted ? HIGHLIGHT_COLOR : ROW_COLOR;
            if (highlighted && mine < 0) mine = i;
            t.GetChild(2).gameObject.GetComponent<Label>()!.text = slots[i].value.ToString("F2", CultureInfo.InvariantCulture) + " KM";
        }
        if (slotScroll != null)
        {
            slotScroll.Refresh();
            if (mine >= 0) slotScroll.ScrollIntoView(mine);
        }
    }

    private void ClearSlots()
    {
        foreach (var row in allSlots) Destroy(row);
        allSlots.Clear();
        slotScroll?.Refresh();
    }

    /// <summary>True (and said on the name panel, with the NEW PASSWORD button) while the cloud password could not be read.</summary>
    private bool ShowPasswordUnreadable()
    {
        var unreadable = Credentials.IsUnreadable("password");
        if (newPasswordButton.Alive()) newPasswordButton!.gameObject.SetActive(unreadable);
        if (unreadable) SetLeaderboardStatus(PasswordUnreadableText);
        return unreadable;
    }

    /// <summary>The NEW PASSWORD button: the player agreed to a new cloud password in place of the one that could not be read.</summary>
    public void MakeNewCloudPassword()
    {
        Credentials.CreateAfterConsent("password", () => "pass" + Rng.Range(-99999, 99999).ToString(CultureInfo.InvariantCulture));
        if (newPasswordButton.Alive()) newPasswordButton!.gameObject.SetActive(false);
        SetLeaderboardStatus("");
        OKUsername();
    }

    private void SetLeaderboardStatus(string text)
    {
        if (leaderboardStatusTxt.Alive()) leaderboardStatusTxt!.text = text;
    }

    private const string MyCarBestScoreKey = Driving.MyCar.BEST_SCORE_KEY;
}
