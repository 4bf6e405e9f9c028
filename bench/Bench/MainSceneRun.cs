using EndlessDrive.Game;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Bench;

/// <summary>The main scene on a fresh headless engine, after Play was pressed and the car is on the road.</summary>
public static class MainSceneRun
{
    /// <param name="car">The car to drive, by its place in the shop.</param>
    /// <param name="settle">false returns right after Play, before the car is on the road.</param>
    /// <param name="spawns">false stops the spawn schedule before the car drives, so nothing but the caller puts things on the road.</param>
    public static (HeadlessHost Host, MainSceneContext Ctx) Start(int seed, int car = 0, bool spawns = true, bool settle = true)
    {
        ClassWide.Reset(new GameSettings { AdMode = AdMode.None });
        var host = new HeadlessHost(seed);
        Prefs.SetInt("firstTime", 1);
        Prefs.SetInt("selectedCar", car);
        Prefs.SetInt("car" + car, 1);
        SceneManager.ClearRegistrations();
        MainSceneContext? ctx = null;
        SceneManager.Register(0, "Main", () => ctx = GameScenes.BuildMain());
        host.LoadScene(0);
        host.Step();
        if (!spawns) ctx!.Generators.GetComponent<ObstacleGenerator>()!.StopAllCoroutines();
        GameManager.isMobileAds = false;
        GameManager.Instance!.ForcePlay(false);
        // The car comes on the road 5 s after Play.
        if (settle) host.RunFor(5.5f);
        return (host, ctx!);
    }
}
