/*
 * Builds the leaderboard screen as a hidden overlay and hands its live pieces to the GameManager,
 * which handles the presses. Build makes the frame, tabs and scrolling list first, then lays the
 * name panel over the list, hides the whole screen and adds the opening button to the main menu.
 * The list starts without rows: gm receives a row template, the parent for the slots and the
 * scroll component. The main menu must already be built, because the opening button is attached to
 * gm.mainMenuPanel.
 */
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>The leaderboard screen: ranked rows in a scrolling list, the name panel over it, and the menu's button that opens it.</summary>
public static class LeaderboardPanel
{
    /// <summary>
    /// The list height is a whole number of rows, 432 / 54 = 8, so no row is cut off at rest; keep
    /// it a multiple when changing either value.
    /// </summary>
    public const float RowHeight = 54f, ListWidth = 700f, ListHeight = 432f;

    public static GameObject Build(MainSceneContext ctx, GameManager gm)
    {
        var screen = Ui.Node(ctx.OverlayCanvas.transform, "Leaderboards", At.Stretch());
        gm.leaderboards = screen;
        Ui.Panel(screen.transform, "Dim", At.Stretch(), Ui.Dim, 0);
        var card = Ui.Panel(screen.transform, "Card", At.Center(780, 690), Ui.CardColor.WithAlpha(1f), 24).transform;
        Trophy(card, At.TopLeft(34, 24, 48, 52));
        Ui.Text(card, "Title", "LEADERBOARD", At.Top(22, 460, 56), 40, TextAlign.Center, Ui.TextColor, true);
        var close = Ui.Button(card, "Close Button", "", At.TopRight(-18, 18, 48, 48), gm.OnClosedLeaderboard, Color.Hex("#4B5366"));
        MenuIcons.Cross(close.transform, 26, Ui.TextColor);
        var global = Ui.Button(card, "Global Tab", "GLOBAL", At.TopLeft(40, 86, 150, 44), gm.OnGlobalTab, LeaderboardTabs.Chosen, 22);
        var daily = Ui.Button(card, "Daily Tab", "DAILY", At.TopLeft(200, 86, 150, 44), gm.OnDailyTab, LeaderboardTabs.Other, 22);
        var caption = Ui.Text(card, "Board Caption", "", At.TopRight(-40, 86, 380, 44), 20, TextAlign.Right, Ui.MutedText, true);

        Ui.Text(card, "Rank Header", "#", At.TopLeft(60, 142, 80, 32), 20, TextAlign.Left, Ui.MutedText, true);
        Ui.Text(card, "Name Header", "DRIVER", At.TopLeft(140, 142, 300, 32), 20, TextAlign.Left, Ui.MutedText, true);
        Ui.Text(card, "Distance Header", "BEST DISTANCE", At.TopRight(-60, 142, 240, 32), 20, TextAlign.Right, Ui.MutedText, true);
        var viewport = Ui.Panel(card, "List", At.Top(180, ListWidth + 20, ListHeight + 12), new Color(0, 0, 0, 0.22f), 14);
        viewport.raycastTarget = false;
        // Insets the rows by 10 at the sides and 6 above and below, which is why the viewport is
        // 20 wider and 12 higher than the list.
        var content = Ui.Node(viewport.transform, "Slots", At.TopLeft(10, 6, ListWidth, ListHeight));
        gm.slotParent = content;
        gm.slotPrefab = Row();
        var scroll = viewport.gameObject.AddComponent<ScrollList>();
        scroll.rows = gm.allSlots;
        // The scroll list gets the same row pitch and visible height that the rows and the content
        // node are built from, so scrolling agrees with the layout.
        scroll.rowHeight = RowHeight;
        scroll.viewportHeight = ListHeight;
        gm.slotScroll = scroll;
        var note = Ui.Text(card, "Hint", LeaderboardTabs.HINT, At.Bottom(-12, 720, 44), 18, TextAlign.Center, Ui.MutedText);
        gm.leaderboardTabs = new LeaderboardTabs(global, daily, caption, note);
        // Puts the tabs in their starting state, Global, once the buttons, caption and note they
        // work on have been created.
        gm.leaderboardTabs.Mark(BoardTab.Global, "");

        // Comes after the list because later children are drawn over earlier ones, and this panel
        // has to cover the rows.
        BuildNamePanel(card, gm);
        screen.SetActive(false);
        MenuButton(gm);
        return screen;
    }

    /// <summary>One row: the rank, the name and the distance, in that order of children.</summary>
    private static GameObject Row()
    {
        var go = new GameObject("Slot");
        // The row is 6 shorter than the 54 pitch, so 48 high, which leaves a gap between
        // neighbouring rows.
        At.TopLeft(0, 0, ListWidth, RowHeight - 6).ApplyTo(go.AddComponent<UIRect>());
        var back = go.AddComponent<Image>();
        back.color = new Color(1, 1, 1, 0.06f);
        back.cornerRadius = 12;
        back.raycastTarget = false;
        var t = go.transform;
        Ui.Text(t, "Rank", "1.", At.TopLeft(16, 0, 90, RowHeight - 6), 26, TextAlign.Left, Ui.Accent, true);
        Ui.Text(t, "Name", "", At.TopLeft(110, 0, 380, RowHeight - 6), 26, TextAlign.Left, Ui.TextColor, true);
        Ui.Text(t, "Distance", "", At.TopRight(-16, 0, 200, RowHeight - 6), 26, TextAlign.Right, Ui.TextColor, true);
        return go.AsTemplate();
    }

    /// <summary>
    /// The panel starts at 142, below the tabs, which end at 86 + 44 = 130, so the title, the close
    /// button and the tabs stay uncovered. Its input, status text and password button are kept in
    /// gm, whose handlers answer the presses.
    /// </summary>
    private static void BuildNamePanel(Transform card, GameManager gm)
    {
        var panel = Ui.Panel(card, "Username Panel", At.Top(142, 720, 470), Ui.CardColor.WithAlpha(1f), 18);
        gm.usernamePanel = panel.gameObject;
        var p = panel.transform;
        Ui.Text(p, "Question", "Which name should the leaderboard show?", At.Top(50, 640, 50), 30, TextAlign.Center, Ui.TextColor, true);
        gm.usernameIF = Ui.Input(p, "Username Input", At.Top(140, 460, 64), "Your name");
        gm.usernameIF.characterLimit = 24;
        Ui.Button(p, "OK Button", "OK", At.Top(236, 240, 70), gm.OKUsername, Ui.Positive, 32);
        // Only while the cloud password could not be read: a new one is made when the player presses it.
        gm.newPasswordButton = Ui.Button(p, "New Password Button", "NEW PASSWORD", At.Top(236, 200, 70, 250), gm.MakeNewCloudPassword, Ui.CardColor, 22);
        // Starts hidden, leaving OK alone in the centre. When shown it sits 250 to the right,
        // spanning 150 to 350, clear of OK's right edge at 120.
        gm.newPasswordButton.gameObject.SetActive(false);
        gm.leaderboardStatusTxt = Ui.Text(p, "Status", "", At.Top(330, 660, 80), 22, TextAlign.Center, Ui.Negative, true);
    }

    /// <summary>The menu's leaderboard button, left of the settings gear.</summary>
    private static void MenuButton(GameManager gm)
    {
        // The settings gear is 64 wide and 24 from the right edge, so it ends at 88; starting at
        // 100 leaves a gap of 12.
        var button = Ui.Button(gm.mainMenuPanel.transform, "Leaderboard Button", "", At.TopRight(-100, 22, 64, 64),
            gm.LeaderboardsButtonPressed, Ui.CardColor);
        Trophy(button.transform, At.Center(38, 40));
    }

    /// <summary>A cup on a stem and a base, from flat shapes.</summary>
    private static void Trophy(Transform parent, At at)
    {
        var icon = Ui.Node(parent, "Trophy", at);
        var t = icon.transform;
        var w = at.Width;
        var h = at.Height;
        // One handle per side, partly behind the cup. At a width of 48 a handle spans about 11 to
        // 23.5 from the centre and the cup reaches 14.9, so roughly 8.6 sticks out.
        foreach (var x in new[] { -w * 0.36f, w * 0.36f })
        {
            var handle = Ui.Panel(t, "Handle", At.Center(w * 0.26f, h * 0.3f, x, -h * 0.2f), Ui.Accent, w * 0.1f);
            handle.raycastTarget = false;
        }
        var cup = Ui.Panel(t, "Cup", At.Center(w * 0.62f, h * 0.5f, 0, -h * 0.2f), Ui.Accent, w * 0.2f);
        cup.raycastTarget = false;
        // Positive y runs downward: the cup ends 0.05 of the height below the centre and the stem
        // starts at 0.02, so they overlap without a visible seam.
        var stem = Ui.Panel(t, "Stem", At.Center(w * 0.14f, h * 0.24f, 0, h * 0.14f), Ui.AccentDark, 2);
        stem.raycastTarget = false;
        var foot = Ui.Panel(t, "Base", At.Center(w * 0.5f, h * 0.14f, 0, h * 0.34f), Ui.AccentDark, 3);
        foot.raycastTarget = false;
    }
}
