namespace EndlessDrive.Game.Shell;

/// <summary>The leaderboard screen's GLOBAL and DAILY tabs and the line under them that says which board is shown.</summary>
public sealed class LeaderboardTabs(Button global, Button daily, Label caption)
{
    public static readonly Color Chosen = Ui.Accent;
    public static readonly Color Other = Color.Hex("#4B5366");

    public Button Global => global;
    public Button Daily => daily;
    public Label Caption => caption;

    public void Mark(BoardTab tab, string today)
    {
        Paint(global, tab == BoardTab.Global);
        Paint(daily, tab == BoardTab.Daily);
        caption.text = tab == BoardTab.Daily ? "DAILY ROAD  " + today + " (UTC)" : "ALL ROADS, ALL TIME";
    }

    private static void Paint(Button tab, bool chosen)
    {
        if (tab.GetComponent<Image>() is { } back) back.color = chosen ? Chosen : Other;
    }
}
