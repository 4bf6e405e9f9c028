using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Shell;
using EndlessDrive.Game.Sound;

namespace EndlessDrive.Game.Scenes;

/// <summary>The game controller, the menus, the hero and the menu environment.</summary>
public static class MenuScene
{
    /// <summary>Creates the controller first, so its start-up runs before the components that read it.</summary>
    public static void CreateController(MainSceneContext ctx)
    {
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        gm.allCars = ctx.AllCars;
        gm.carPrices = ctx.CarPrices;
        ctx.GameManager = gm;
    }

    /// <summary>Builds the menu side of the scene and wires it into the controller; the driving side exists by now.</summary>
    public static void Build(MainSceneContext ctx)
    {
        var gm = ctx.GameManager;
        gm.myCar = ctx.MyCarObject ?? throw new InvalidOperationException("the driving side builds the car before the menu");
        ctx.MyCar.host = gm;
        ctx.Generators.GetComponent<ChunkGenerator>()!.applyTheme = gm.RefreshTheme;

        gm.dayMat = SkyThemes.Day;
        gm.SunsetMat = SkyThemes.Sunset;
        gm.NightMat = SkyThemes.Night;
        // The scene's own sky; a stored theme replaces it at start-up.
        RenderSettings.skybox = SkyThemes.Day;

        gm.env = MenuShowroom.Build();
        var (fakeCar, fakeMount) = MenuShowroom.DisplayCar("Display Car", MenuPlaces.CarSpot);
        var (shopCar, shopMount) = MenuShowroom.ShopCar();
        gm.fakeCar = fakeCar;
        gm.shop.shopCar = shopCar;
        gm.garage.carGFXParents = [ctx.MyCarModelMount, fakeMount, shopMount];

        gm.brusko = HeroFigure.Build(out gm.garage.characters);
        gm.bruskoPositionOnEnterCar = MenuPlaces.DoorSpot;
        gm.bruskoRotationOnEnterCar = MenuPlaces.DoorRotation;

        var settings = SettingsPanel.Build(ctx, gm);
        MenuPanels.Build(ctx, gm, () => settings.SetActive(true));
        CoinCounterEffects.Build(gm);
        AdButtons.MarkMenu(ctx);
        MenuProtection.Build(ctx, gm);
        MenuScreens.Build(ctx, gm, settings);
        AddSounds(gm);
        SoundLevels.Apply();
        MusicPlayer.Ensure();
        SetCameraViews(ctx);
    }

    private static void AddSounds(GameManager gm)
    {
        gm.carSoundClips = MenuSounds.Engines;
        var sounds = new GameObject("Menu Sounds");
        gm.coinSource = sounds.AddComponent<AudioSource>();
        gm.coinSource.clip = MenuSounds.Coin;
        gm.wheel.wheelSpinTickSource = sounds.AddComponent<AudioSource>();
        gm.wheel.wheelSpinTickSource.clip = MenuSounds.WheelTick;
    }

    /// <summary>The rig starts in the lobby view, so the first frame already frames the hero and the car.</summary>
    private static void SetCameraViews(MainSceneContext ctx)
    {
        var cam = ctx.CameraRig;
        cam.lobbyTarget = MenuPlaces.LobbyCamera;
        cam.lobbyTargetRotation = MenuPlaces.LobbyCameraRotation;
        cam.pushupsTargetRotation = MenuPlaces.PushupsCameraRotation;
        cam.shopTarget = MenuPlaces.ShopCamera;
        cam.shopTargetRotation = MenuPlaces.ShopCameraRotation;
        if (cam.transform.parent is { } rig) rig.position = cam.lobbyTarget - cam.transform.localPosition;
        cam.transform.rotation = Euler.FromDegrees(cam.lobbyTargetRotation);
    }
}
