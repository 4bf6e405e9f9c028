using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game;

/// <summary>
/// The game's class-wide state, which outlives scene loads: the controller's switches and copies, the
/// camera rig's instance, the road's chunk list, the ad and web services, the cloud store's class-wide
/// members, the race's controller and countdown state, the wallet's listeners, the daily road's clock, and the settings. A new process
/// starts with these values; every test fixture, benchmark and harness that starts the game again in
/// the same process resets them here, so no list of them is kept anywhere else. A test changes every
/// class-wide field of the engine and the game and checks that this reset and the engine's bring it
/// back, so a new field that is forgotten here shows up at once.
/// </summary>
public static class ClassWide
{
    /// <summary>Back to a fresh start, with <paramref name="settings"/> (or the defaults) as the deploy-time settings.</summary>
    public static void Reset(GameSettings? settings = null)
    {
        GameManager.Instance = null;
        GameManager.isMobileAds = true;
        GameManager.WEBGL = false;
        GameManager._allCars = null;
        GameManager._carPrices = null;
        GameManager.hasProtection = false;
        GameManager.boost = 0f;
        MainCamera.Instance = null;
        ChunkGenerator.activeChunks.Clear();
        AdServices.Reset();
        AdStandInHost.Forget();
        CPMStar.ForgetInstance();
        WebServices.Reset();
        FirebasePlayerPrefs.ResetAll();
        Race.RaceNetwork.ResetClassState();
        Wallet.ForgetListeners();
        Daily.DailyRoad.Reset();
        BoardRuns.Reset();
        RoadRandom.Forget();
        RunEvents.Listener = null;
        GameSettings.Current = settings ?? new GameSettings();
    }
}
