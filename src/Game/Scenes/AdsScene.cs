using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The ad components of the main scene: the mobile ad wrapper ("Ads") and the web ad bridge, whose
/// object name is the address of the hosting page's reports. Both are present in every configuration;
/// each one stands aside by itself when the build does not use it.
/// </summary>
public static class AdsScene
{
    public const string AdsObjectName = "Ads";
    public const string BridgeObjectName = PageMessages.BridgeObjectName;

    public static void Build(MainSceneContext ctx)
    {
        var settings = GameSettings.Current.MockAds;
        var ads = new GameObject(AdsObjectName);
        // The unit ids keep their defaults; the initializer finds the ad component on its own object.
        ads.AddComponent<InterstitialAdExample>();
        var init = ads.AddComponent<AdsInitializer>();
        init._androidGameId = settings.AndroidGameId;
        init._testMode = settings.TestMode;
        ctx.AdsObject = ads;

        new GameObject(BridgeObjectName).AddComponent<CPMStar>();
    }
}
