using System.Collections;
using EndlessDrive.Game.Cloud;

namespace EndlessDrive.Game.Shell;

// The leaderboard screen's operations, as the menu's buttons and the cloud store call them; the
// screen itself is LeaderboardScreen.
public sealed partial class GameManager
{
    public static readonly Color HIGHLIGHT_COLOR = LeaderboardScreen.HIGHLIGHT_COLOR;
    public static readonly Color ROW_COLOR = LeaderboardScreen.ROW_COLOR;

    /// <summary>A line on the name panel that tells the player what went wrong, if anything.</summary>
    public Label? leaderboardStatusTxt;
    /// <summary>Scrolls the rows; brings the player's own row into view.</summary>
    public ScrollList? slotScroll;

    /// <summary>What the name panel says when the cloud password could not be read.</summary>
    public const string PasswordUnreadableText = LeaderboardScreen.PasswordUnreadableText;

    /// <summary>Shown only while the cloud password could not be read: makes a new one at the player's word.</summary>
    public Button? newPasswordButton;

    /// <summary>The GLOBAL and DAILY tabs of the leaderboard screen; absent in scenes without it.</summary>
    public LeaderboardTabs? leaderboardTabs;

    private LeaderboardScreen? leaderboardScreen;

    public LeaderboardScreen Leaderboard => leaderboardScreen ??= new LeaderboardScreen(this);

    public void LeaderboardsButtonPressed() => Leaderboard.Open();
    public void OKUsername() => Leaderboard.OkName();
    public void OnClosedLeaderboard() => Leaderboard.Close();
    public void OnLoginOrRegister(string result) => Leaderboard.LoggedIn(result);
    public IEnumerator IenuDelaySetLeaderboardRecord(string best) => Leaderboard.DelaySetRecord(best);
    public void OnSetToLeaderboard(string result) => Leaderboard.RecordSet(result);
    public void OnGotLeaderboard(Slot[] slots) => Leaderboard.Show(slots);
    public void OnGlobalTab() => Leaderboard.ShowTab(BoardTab.Global);
    public void OnDailyTab() => Leaderboard.ShowTab(BoardTab.Daily);

    /// <summary>The NEW PASSWORD button: the player agreed to a new cloud password in place of the one that could not be read.</summary>
    public void MakeNewCloudPassword() => Leaderboard.MakeNewPassword();
}
