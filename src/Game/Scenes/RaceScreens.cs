using EndlessDrive.Game.Race;

namespace EndlessDrive.Game.Scenes;

/// <summary>The race scene's screens: name entry, lobby, waiting, the ready buttons and countdown, the race and the result.</summary>
public static class RaceScreens
{
    /// <summary>The countdown's size, large over the cars, and the size of the hint it shows before.</summary>
    public const float CountdownSize = 112f, HintSize = 34f;

    /// <returns>The two distance lines of the race panel, for the race camera, and the cars' name tags to place.</returns>
    public static (Label First, Label Second, RaceNameTags Tags) Build(Multiplayer m)
    {
        var canvas = Ui.Canvas("Race Canvas").transform;
        // Under every panel: the plates hang in the scene, the panels lie over it.
        var tags = NameTags(canvas, m);
        var coins = Ui.Panel(canvas, "Coins", At.TopLeft(24, 22, 240, 60), Ui.CardColor, 30);
        MenuIcons.Coin(coins.transform, At.TopLeft(12, 12, 36, 36));
        m.coinsTxt = Ui.Text(coins.transform, "Coins Text", "0", At.TopLeft(60, 0, 170, 60), 32, TextAlign.Left, Ui.TextColor, true);
        m.coinsTxt.singleLine = true;

        m.usernamePanel = NamePanel(canvas, m);
        m.mainMenu = LobbyPanel(canvas, m);
        m.waitingPanel = WaitingPanel(canvas, m);
        m.gamePanel = ReadyPanel(canvas, m);
        var (racePanel, first, second) = RacePanel(canvas);
        m.whileGamePanel = racePanel;
        m.endPanel = EndPanel(canvas, m);
        return (first, second, tags);
    }

    /// <summary>The cars' name labels, each on a plate that <see cref="RaceNameTags"/> hangs over its car.</summary>
    private static RaceNameTags NameTags(Transform canvas, Multiplayer m)
    {
        var node = Ui.Node(canvas, "Name Tags", At.Stretch());
        var tags = node.AddComponent<RaceNameTags>();
        tags.race = m;
        m.carTxtFirst = Tag(node.transform, tags, m.firstCar, "First Name Tag");
        m.carTxtSecond = Tag(node.transform, tags, m.secondCar, "Second Name Tag");
        return tags;
    }

    private static Label Tag(Transform parent, RaceNameTags tags, GameObject car, string name)
    {
        var plate = Ui.Panel(parent, name, At.TopLeft(0, 0, 200, 38), Ui.PanelColor, 19);
        var rect = plate.GetComponent<UIRect>()!;
        // The plate's bottom middle is the point over the car.
        rect.pivot = new Vector2(0.5f, 1f);
        plate.gameObject.SetActive(false);
        tags.tags.Add((car.transform, rect));
        return Name(Ui.Text(plate.transform, "Name", "", At.Stretch(4), 22, TextAlign.Center, Ui.TextColor, true));
    }

    private static Image Card(Transform canvas, string name, float height, float opacity = 0.88f) =>
        Ui.Panel(canvas, name, At.Center(560, height), Ui.PanelColor with { a = opacity }, 24);

    private static GameObject NamePanel(Transform canvas, Multiplayer m)
    {
        var card = Card(canvas, "Username Panel", 330);
        var t = card.transform;
        Ui.Text(t, "Title", "ONLINE RACE", At.Top(22, 500, 50), 40, TextAlign.Center, Ui.Accent, true);
        Ui.Text(t, "Hint", "Your racing name", At.Top(82, 500, 30), 24, TextAlign.Center, Ui.MutedText);
        var field = Ui.Input(t, "Name Input", At.Top(124, 420, 60), "type a name");
        field.characterLimit = 16;
        field.SetTextWithoutNotify(m.username);
        field.onValueChanged.AddListener(m.SetUsename);
        Ui.Button(t, "OK Button", "OK", At.Bottom(-26, 200, 70, 110), m.OkeBro, Ui.Positive, 34);
        Ui.Button(t, "Back Button", "BACK", At.Bottom(-26, 200, 70, -110), m.ExitMultiplayer, Ui.CardColor, 30);
        return card.gameObject;
    }

    private static GameObject LobbyPanel(Transform canvas, Multiplayer m)
    {
        var card = Card(canvas, "Race Menu", 330);
        var t = card.transform;
        Ui.Text(t, "Title", "ONLINE RACE", At.Top(22, 500, 50), 40, TextAlign.Center, Ui.Accent, true);
        Ui.Text(t, "Rules", $"Entry fee: {Multiplayer.ENTRY_FEE} coins\nThe winner gets {NetworkPlayer.PRIZE} coins",
            At.Top(84, 500, 80), 26, TextAlign.Center, Ui.MutedText);
        Ui.Button(t, "Find Race Button", "FIND RACE", At.Bottom(-26, 260, 76, 130), m.FindRace, Ui.Positive, 32);
        Ui.Button(t, "Back Button", "BACK", At.Bottom(-26, 200, 76, -140), m.ExitMultiplayer, Ui.CardColor, 30);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    private static GameObject WaitingPanel(Transform canvas, Multiplayer m)
    {
        var card = Card(canvas, "Waiting Panel", 240);
        var t = card.transform;
        m.currentTaskTxt = Ui.Text(t, "Current Task", "Connecting...", At.Top(40, 520, 60), 32, TextAlign.Center, Ui.TextColor, true);
        Ui.Button(t, "Cancel Button", "CANCEL", At.Bottom(-28, 220, 70), m.ExitMultiplayer, Ui.CardColor, 30);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>
    /// Each ready button carries its player's ready line; its colour is the ready state, red until a
    /// message says otherwise. Over the cars, the hint and then the countdown, large.
    /// </summary>
    private static GameObject ReadyPanel(Transform canvas, Multiplayer m)
    {
        var panel = Ui.Node(canvas, "Game Panel", At.Stretch());
        var t = panel.transform;
        Ui.Text(t, "Title", "ONLINE RACE", At.Top(26, 500, 56), 40, TextAlign.Center, Ui.Accent, true);
        var counter = Ui.Text(t, "counterTxt", "Press your button when ready", At.Top(118, 1000, 140), HintSize, TextAlign.Center, Ui.TextColor, true);
        counter.richText = false;
        counter.gameObject.AddComponent<RaceCountdownText>().race = m;
        (m.firstButtonImage, m.firstPlayerReadyTxt) = ReadyButton(t, "First Ready Button", -270);
        (m.secondButtonImage, m.secondPlayerReadyTxt) = ReadyButton(t, "Second Ready Button", 270);
        Ui.Button(t, "Leave Button", "LEAVE", At.TopRight(-24, 22, 160, 56), m.ExitMultiplayer, Ui.CardColor, 24);
        panel.SetActive(false);
        return panel;
    }

    private static (Image, Label) ReadyButton(Transform parent, string name, float x)
    {
        var button = Ui.Button(parent, name, "", At.Bottom(-40, 460, 96, x), null, NetworkPlayer.Red, 30);
        var line = Name(Ui.Text(button.transform, "Ready Text", "waiting for a player", At.Stretch(8), 26, TextAlign.Center, Ui.TextColor, true));
        return (button.GetComponent<Image>()!, line);
    }

    /// <summary>Each player's distance on a plate of its own at the top, beside the coins, readable over any roadside.</summary>
    private static (GameObject, Label, Label) RacePanel(Transform canvas)
    {
        var panel = Ui.Node(canvas, "While Game Panel", At.Stretch());
        var t = panel.transform;
        var firstPlate = Ui.Panel(t, "Player 1 Plate", At.TopLeft(276, 22, 460, 60), Ui.CardColor, 30);
        var first = Name(Ui.Text(firstPlate.transform, "Player 1 Distance", "", At.Stretch(14), 26, TextAlign.Left, Ui.TextColor, true));
        var secondPlate = Ui.Panel(t, "Player 2 Plate", At.TopRight(-24, 22, 460, 60), Ui.CardColor, 30);
        var second = Name(Ui.Text(secondPlate.transform, "Player 2 Distance", "", At.Stretch(14), 26, TextAlign.Right, Ui.TextColor, true));
        panel.SetActive(false);
        return (panel, first, second);
    }

    /// <summary>The winner's line, under it whether this player won, then the prize and the way on.</summary>
    private static GameObject EndPanel(Transform canvas, Multiplayer m)
    {
        // Nearly opaque: the finish gate stands behind it, and the result must read over it.
        var card = Card(canvas, "End Panel", 450, 0.96f);
        var t = card.transform;
        m.endTxt = Name(Ui.Text(t, "End Text", "", At.Top(22, 520, 110), 40, TextAlign.Center, Ui.Accent, true));
        m.outcomeTxt = Ui.Text(t, "Outcome Text", "", At.Top(138, 520, 64), 52, TextAlign.Center, Ui.TextColor, true);
        Ui.Text(t, "You Got", "YOU GOT", At.Top(214, 300, 32), 24, TextAlign.Center, Ui.MutedText, true);
        MenuIcons.Coin(t, At.Top(256, 44, 44, -36));
        m.youGotTxt = Ui.Text(t, "You Got Text", "0", At.Top(252, 160, 52, 70), 40, TextAlign.Left, Ui.TextColor, true);
        Ui.Button(t, "OK Button", "OK", At.Bottom(-26, 200, 72, 110), m.OKONFinishPressed, Ui.Positive, 34);
        Ui.Button(t, "Menu Button", "MENU", At.Bottom(-26, 200, 72, -110), m.ExitMultiplayer, Ui.CardColor, 30);
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    /// <summary>Player names are shown as typed: no markup of theirs is read as tags.</summary>
    private static Label Name(Label label)
    {
        label.richText = false;
        return label;
    }
}
