namespace EndlessDrive.Game.Shell;

/// <summary>
/// The leaderboard screen's GLOBAL and DAILY tabs, the line beside them that says which board is
/// shown, and the note at the foot: how to scroll, or why a best of the player's was not taken.
/// </summary>
public sealed class LeaderboardTabs(Button global, Button daily, Label caption, Label note)
{
    public const string HINT = "Scroll with the mouse wheel or drag the list";

    public static readonly Color Chosen = Ui.Accent;
    public static readonly Color Other = Color.Hex("#4B5366");

    public Button Global => global;
    public Button Daily => daily;
    public Label Caption => caption;
    public Label Note => note;

    /// <summary>The foot of the screen says this instead of the hint (null: the hint again), in the colour of a refusal.</summary>
    public void Say(string? refusal)
    {
        note.text = refusal ?? HINT;
        note.color = refusal == null ? Ui.MutedText : Ui.Negative;
    }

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
