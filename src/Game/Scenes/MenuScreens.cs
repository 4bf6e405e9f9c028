using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The menu's screens beyond the main menu (garage, wheel, gym, promo codes, the hero keypad), the
/// buttons that open them and the keys that close them.
/// </summary>
public static class MenuScreens
{
    public static void Build(MainSceneContext ctx, GameManager gm, GameObject settings)
    {
        ShopPanel.Build(ctx, gm);
        gm.shop.shopCar.transform.GetChild(0).gameObject.AddComponent<TurningDisplay>();
        WheelPanel.Build(ctx, gm);
        KeypadPanel.Build(ctx, gm);
        var promo = PromoPanel.Build(ctx, gm);
        // A car that only a code wins: its lock leads to the screen the code is typed on.
        foreach (var codeLock in gm.shop.tiktokLocks) codeLock.AddComponent<Button>().onClick.AddListener(() => promo.SetActive(true));
        var gym = GymScene.Build(gm.brusko);
        gm.gym.gymGO = gym.Gym;
        gm.gym.bench = gym.Bar;
        gm.gym.benchParent = gym.Rack;
        gm.gym.bruskoBenchParent = gym.HandsMount;
        var gymPanel = GymPanel.Build(ctx, gm);

        MenuPanels.AddMenuButton(gm, "Garage Button", "GARAGE", gm.ShowShop, Ui.Accent);
        MenuPanels.AddMenuButton(gm, "Wheel Button", "LUCKY WHEEL", () => OpenWheel(gm));
        MenuPanels.AddMenuButton(gm, "Gym Button", "GYM", () => GymPanel.Enter(gm, gymPanel));
        MenuPanels.AddMenuButton(gm, "Promo Button", "PROMO CODE", () => promo.SetActive(true));
        MenuPanels.AddMenuButton(gm, "Daily Road Button", "DAILY ROAD", gm.PlayDaily, Ui.Info);
        MenuPanels.AddMenuButton(gm, "Best Run Button", "BEST RUN", Driving.RunEvents.WatchBest);

        FrameChosenHero(gm);

        var confirmDelete = settings.transform.Find("Delete Confirmation")!.gameObject;
        var result = gm.wheel.wheelResultPanel;
        gm.gameObject.AddComponent<MenuKeys>()
            .Add(confirmDelete, () => confirmDelete.SetActive(false))
            .Add(settings, () => settings.SetActive(false))
            .Add(gm.protectionDealPanel, () => gm.protectionDealPanel.SetActive(false))
            .Add(() => gm.leaderboards, gm.OnClosedLeaderboard)
            .Add(result, () => result.SetActive(false))
            .Add(gm.wheel.wheelPanel, () => gm.wheel.wheelPanel.SetActive(false))
            .Add(gm.garage.charactersCodePanel, () => gm.garage.charactersCodePanel.SetActive(false))
            .Add(promo, () => promo.SetActive(false), gm.UsePromocode)
            .Add(gm.shop.shopPanel, gm.CloseShop)
            .Add(gymPanel, () => GymPanel.Leave(gm, gymPanel));
    }

    private static void FrameChosenHero(GameManager gm)
    {
        var chooser = gm.mainMenuPanel.transform.Find("Hero Chooser")!;
        var buttons = new Transform[gm.garage.characters.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i] = chooser.Find("Hero Button " + i)!;
            // A locked hero's button opens the keypad its code is typed on, rather than doing nothing.
            var index = i;
            buttons[i].gameObject.GetComponent<Button>()!.onClick.AddListener(() =>
            {
                if (index != 0 && Prefs.GetInt("character" + index) != 1) gm.garage.charactersCodePanel.SetActive(true);
            });
        }
        var frame = Ui.Panel(chooser, "Chosen Hero Frame", At.Stretch(-4), Color.Clear, 22);
        frame.outline = 4;
        frame.outlineColor = Ui.Positive;
        frame.raycastTarget = false;
        var marker = chooser.gameObject.AddComponent<HeroSelection>();
        marker.heroButtons = buttons;
        marker.frame = frame.transform;
    }

    /// <summary>Opens the wheel with its lock already right, rather than up to a second later when the timer looks.</summary>
    private static void OpenWheel(GameManager gm)
    {
        gm.wheel.wheelPanel.SetActive(true);
        gm.CheckFreeCoins();
    }
}
