using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

/// <summary>
/// The whole main scene on a stepped clock, with fresh class-wide state. Stores are in memory and
/// survive <see cref="Relaunch"/>, as the device's files survive a restart of the game.
/// </summary>
internal sealed class MenuWorld
{
    public readonly HeadlessHost Host;

    public MenuWorld(int seed = 1, AdMode ads = AdMode.None, Action? beforeLaunch = null)
    {
        ResetStatics(ads);
        Host = new HeadlessHost(seed);
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Main", () => GameScenes.BuildMain());
        beforeLaunch?.Invoke();
        Launch();
    }

    public GameManager Gm => GameManager.Instance!;
    public MainCamera Rig => MainCamera.Instance!;
    public FakeDevice Device => Host.Device;

    public static void ResetStatics(AdMode ads) => ClassWide.Reset(new GameSettings { AdMode = ads });

    /// <summary>Loads the main scene and runs its first frame (creation and start-up steps).</summary>
    public void Launch()
    {
        Host.LoadScene(0);
        Host.Step();
    }

    /// <summary>A new start of the game on the same device: the class-wide state starts over, the stores stay.</summary>
    public void Relaunch()
    {
        ClassWide.Reset(GameSettings.Current);
        Launch();
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>The button of this object name in the scene, shown or hidden.</summary>
    public static Button ButtonNamed(string name)
    {
        foreach (var c in Runtime.Current.Components)
            if (c is Button b && !b.IsDestroyed && b.gameObject.name == name) return b;
        throw new InvalidOperationException("no button " + name);
    }
}
