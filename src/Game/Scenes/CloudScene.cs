using EndlessDrive.Game.Cloud;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The cloud side of the main scene: the cloud store with its fetching banner, the leaderboard screen
/// and its menu button, the update notice, and the developer's cloud test screen.
/// </summary>
public static class CloudScene
{
    public static void Build(MainSceneContext ctx)
    {
        var settings = GameSettings.Current.Cloud;
        var gm = ctx.GameManager;
        var leaderboard = LeaderboardPanel.Build(ctx, gm);
        var test = GameSettings.Current.DebugKeys ? CloudTestPanel.Build(ctx) : null;
        UpdatePanel.Build(ctx, settings);

        var storeObject = new GameObject("FirebasePlayerPrefs");
        var store = storeObject.AddComponent<FirebasePlayerPrefs>();
        store.firebaseURL = settings.Url;
        store.firebaseSecret = settings.Secret;
        (store.fetchingPanel, store.fetchingText) = FetchingBanner(ctx);

        if (GameSettings.Current.OpenAtStart.Length > 0)
        {
            var open = storeObject.AddComponent<OpenAtStart>();
            open.screen = GameSettings.Current.OpenAtStart;
            open.leaderboard = gm.LeaderboardsButtonPressed;
            open.dailyTab = gm.OnDailyTab;
            open.cloudTest = test;
        }
        _ = leaderboard;
    }

    /// <summary>A small banner that does not block the screen: the close and OK buttons stay usable while it shows.</summary>
    private static (GameObject, Label) FetchingBanner(MainSceneContext ctx)
    {
        var banner = Ui.Panel(ctx.OverlayCanvas.transform, "Fetching Panel", At.Bottom(-26, 460, 58), Ui.CardColor.WithAlpha(0.97f), 29);
        banner.raycastTarget = false;
        banner.outline = 2f;
        banner.outlineColor = Ui.Info;
        var dot = Ui.Panel(banner.transform, "Fetching Dot", At.TopLeft(22, 19, 20, 20), Ui.Info, 0);
        dot.circle = true;
        dot.raycastTarget = false;
        var text = Ui.Text(banner.transform, "Fetching Text", "Talking to the cloud", At.Stretch(4), 24, TextAlign.Center, Ui.TextColor, true);
        banner.gameObject.SetActive(false);
        return (banner.gameObject, text);
    }
}

/// <summary>Opens a screen right after start-up (the OpenAtStart setting), for demos, bug reports and window tests.</summary>
public sealed class OpenAtStart : Component
{
    public string screen = "";
    public Action? leaderboard;
    public Action? dailyTab;
    public GameObject? cloudTest;

    protected override void Start() => Invoke(Open, 0.3f);

    private void Open()
    {
        switch (screen)
        {
            case "Leaderboard":
                leaderboard?.Invoke();
                break;
            case "DailyLeaderboard":
                // The screen opens as the player opens it, then shows today's board.
                leaderboard?.Invoke();
                dailyTab?.Invoke();
                break;
            case "CloudTest" when cloudTest != null:
                cloudTest.SetActive(true);
                break;
            default:
                Log.Error($"OpenAtStart: there is no screen '{screen}' to open (Leaderboard, DailyLeaderboard, or CloudTest with DebugKeys on).");
                break;
        }
    }
}
