using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The main menu: title, coin balance and level, the hero's speech balloon, Play, settings, coins for
/// an ad, the hero chooser and a column of buttons to the other screens.
/// </summary>
public static class MenuPanels
{
    public const string ButtonColumn = "Menu Buttons";
    private const float ColumnButtonHeight = 56f, ColumnGap = 10f;

    public static readonly string[] BalloonMessages =
    [
        "Ready when you are, boss!",
        "Mind the barriers out there!",
        "Grab every coin you see!",
        "That car looks fast today.",
        "One more run? Just one!",
        "Slow traffic ahead. Stay sharp!",
        "I polished the wheels for you.",
    ];

    public static void Build(MainSceneContext ctx, GameManager gm, Action openSettings)
    {
        var menu = Ui.Node(ctx.Canvas.transform, "Main Menu", At.Stretch());
        var m = menu.transform;
        gm.mainMenuPanel = menu;

        Ui.Text(m, "Title", "ENDLESS DRIVE", At.Top(18, 640, 80), 56, TextAlign.Center, Ui.TextColor, true);
        // The balance stays on screen during a run too, so a picked coin shows at once.
        var coins = Ui.Panel(ctx.Canvas.transform, "Coins", At.TopLeft(24, 22, 240, 60), Ui.CardColor, 30);
        MenuIcons.Coin(coins.transform, At.TopLeft(12, 12, 36, 36));
        gm.coinsTxt = Ui.Text(coins.transform, "Coins Text", "0", At.TopLeft(60, 0, 170, 60), 32, TextAlign.Left, Ui.TextColor, true);
        gm.coinsTxt.singleLine = true;
        gm.levelNames = MenuLevels.Names;
        gm.coinsForLevelNames = MenuLevels.Thresholds;
        gm.currentLevelTxt = Ui.Text(m, "Level Text", "", At.TopLeft(28, 92, 340, 110), 22, TextAlign.TopLeft, Ui.TextColor, true);
        // The screens of the menu stack down the right side; more can be added after these.
        Ui.Node(m, ButtonColumn, At.TopRight(-24, 100, 230, 6 * (ColumnButtonHeight + ColumnGap)));

        var gear = Ui.Button(m, "Settings Button", "", At.TopRight(-24, 22, 64, 64), openSettings, Ui.CardColor);
        MenuIcons.Gear(gear.transform, 40, Ui.MutedText, Ui.CardColor);
        gm.partnersButton = Ui.Button(m, "Partners Button", "PARTNERS", At.TopRight(-24, 100, 180, 52), null, Ui.CardColor, 22).gameObject;

        BuildBalloon(m, gm);
        Ui.Button(m, "Play Button", "PLAY", At.Bottom(-44, 320, 100), gm.Play, Ui.Positive, 52);
        Ui.Button(m, "Race Button", "ONLINE RACE", At.Bottom(-156, 240, 58), gm.LoadMultiplayer, Ui.Info, 26);
        Ui.Button(m, "Coins For Ad Button", "+200 coins <size=75%>(watch an ad)", At.BottomRight(-28, -56, 330, 72),
            gm.WatchAdForCoins, Ui.Info, 24);
        BuildHeroChooser(m, gm);
    }

    /// <summary>Adds a button at the foot of the menu's column of screens; the column has room for six.</summary>
    public static Button AddMenuButton(GameManager gm, string name, string caption, Action onClick, Color? color = null)
    {
        var column = gm.mainMenuPanel.transform.Find(ButtonColumn) ?? throw new InvalidOperationException("the main menu has no button column");
        var y = column.childCount * (ColumnButtonHeight + ColumnGap);
        return Ui.Button(column, name, caption, At.TopRight(0, y, 230, ColumnButtonHeight), onClick, color ?? Ui.CardColor, 24);
    }

    private static void BuildBalloon(Transform menu, GameManager gm)
    {
        // Opaque: a bright lamp behind it would otherwise show through the text.
        var balloon = Ui.Panel(menu, "Speech Balloon", At.Center(330, 86, 230, -178), Color.White, 22);
        balloon.raycastTarget = false;
        var tail = Ui.Panel(balloon.transform, "Balloon Tail", new At(0.5f, 1, -40, 10, 26, 26), Color.White, 4);
        tail.transform.localRotation = Euler.FromDegrees(0, 0, 45f);
        tail.raycastTarget = false;
        gm.randomBalloonMessages = BalloonMessages;
        gm.balloonTxt = Ui.Text(balloon.transform, "Balloon Text", BalloonMessages[0], At.Stretch(12), 24, TextAlign.Center, Color.Hex("#1F2430"), true);
        gm.balloonTxt.shadow = false;
    }

    /// <summary>One button per hero; a locked hero's button carries a padlock and refuses the press. The keypad button follows.</summary>
    private static void BuildHeroChooser(Transform menu, GameManager gm)
    {
        var row = Ui.Node(menu, "Hero Chooser", At.BottomLeft(28, -56, 420, 100));
        Ui.Text(row.transform, "Hero Label", "HERO", At.TopLeft(0, 0, 200, 24), 20, TextAlign.Left, Ui.MutedText, true);
        var locks = new GameObject[HeroLook.All.Length];
        for (var i = 0; i < locks.Length; i++)
        {
            var index = i;
            var look = HeroLook.All[i];
            var button = Ui.Button(row.transform, "Hero Button " + i, "", At.TopLeft(i * 80, 30, 68, 68),
                () => gm.OnCharacterButtonPressed(index), Ui.CardColor);
            Portrait(button.transform, look);
            var lockNode = Ui.Panel(button.transform, "Lock", At.Stretch(), Ui.Dim, 20);
            lockNode.raycastTarget = false;
            MenuIcons.Padlock(lockNode.transform, 26, Ui.Accent);
            locks[i] = lockNode.gameObject;
        }
        gm.garage.characterLocks = locks;
        Ui.Button(row.transform, "Keypad Button", "CODE", At.TopLeft(locks.Length * 80, 30, 84, 68),
            () => gm.garage.charactersCodePanel.SetActive(true), Ui.Info, 22);
    }

    private static void Portrait(Transform button, HeroLook look)
    {
        var face = Ui.Panel(button, "Face", At.Center(40, 40, 0, 4), look.Skin, 10);
        face.raycastTarget = false;
        var hair = look.Hat == HeroHat.None ? look.HairColor : look.HatColor;
        var top = Ui.Panel(face.transform, "Hair", At.Top(0, 44, 12), hair, 5);
        top.raycastTarget = false;
        foreach (var x in new[] { -8f, 8f })
        {
            var eye = Ui.Panel(face.transform, "Eye", At.Center(6, 6, x, 2), Color.Hex("#1A1A1F"), 3);
            eye.raycastTarget = false;
        }
    }
}
