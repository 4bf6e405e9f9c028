using EndlessDrive.Game.Race;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Tests.Shell;

namespace EndlessDrive.Game.Tests.Race;

/// <summary>
/// The race scene entered from the main scene on a stepped clock, over an in-memory relay. The
/// opponent is a bare relay connection the test drives, sending the same calls a game would.
/// </summary>
internal sealed class RaceWorld
{
    public readonly InMemoryRelay Relay = new();
    public readonly MenuWorld Menu;
    /// <summary>The local player's connection when it is to <see cref="Relay"/>.</summary>
    public readonly InMemoryTransport Local = null!;

    /// <param name="local">The local player's connection; by default one to <see cref="Relay"/>.</param>
    /// <param name="beforeRace">Sets up the device (its preferences) after the menu, before the race scene is entered.</param>
    public RaceWorld(int coins = 200, IRelayTransport? local = null, Action? beforeRace = null)
    {
        if (local == null) local = Local = Relay.CreateTransport();
        Menu = new MenuWorld(beforeLaunch: () =>
        {
            RaceNetwork.Service = new NetworkClient(local);
            SceneManager.Register(RaceScene.SceneIndex, RaceScene.SceneName, () => RaceScene.Build());
        });
        Prefs.SetInt("coins", coins);
        beforeRace?.Invoke();
        Menu.Gm.LoadMultiplayer();
        Step(2);
        counter = Runtime.Current.Components.OfType<Label>().First(l => l.gameObject.name == "counterTxt");
    }

    public HeadlessHost Host => Menu.Host;
    public Multiplayer M => Multiplayer.Instance!;
    public INetworkService Net => RaceNetwork.Service;
    public int Coins => Prefs.GetInt("coins");

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Steps frames until the condition holds, for answers that come over a real connection: fails
    /// only when nothing has come for <paramref name="stallSeconds"/>.
    /// </summary>
    public void Await(Func<bool> condition, string what, double stallSeconds = 60)
    {
        var last = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (last.Elapsed.TotalSeconds > stallSeconds) Assert.Fail($"{what}: nothing for {stallSeconds} s");
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Types a name and confirms it, then lets the connection answer.</summary>
    public void EnterName(string name)
    {
        M.SetUsename(name);
        Host.Click(MenuWorld.ButtonNamed("OK Button"));
        Step(2);
    }

    public void FindRace()
    {
        Host.Click(MenuWorld.ButtonNamed("Find Race Button"));
        Step(2);
    }

    /// <summary>Name, lobby and matchmaking: the local player ends in a room.</summary>
    public void Join(string name = "Ann")
    {
        EnterName(name);
        FindRace();
    }

    /// <summary>Takes what the relay sends without stepping the game: its clock stands while the condition is awaited.</summary>
    public void AwaitNetwork(Func<bool> condition, string what, double stallSeconds = 60)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (waited.Elapsed.TotalSeconds > stallSeconds) Assert.Fail($"{what}: nothing for {stallSeconds} s");
            Net.Poll();
            Thread.Sleep(1);
        }
    }

    public NetworkPlayer[] RaceObjects() =>
        Runtime.Current.Components.OfType<NetworkPlayer>().Where(p => !p.IsDestroyed).ToArray();

    public NetworkPlayer[] OwnRaceObjects() => RaceObjects().Where(p => p.networkView.IsMine).ToArray();

    public void ClickReady() => Host.Click(M.firstButtonImage.GetComponent<Button>()!.onClick.ListenerCount > 0
        ? M.firstButtonImage : M.secondButtonImage);

    public NetworkCar FirstCar => M.firstCar.GetComponent<NetworkCar>()!;
    public NetworkCar SecondCar => M.secondCar.GetComponent<NetworkCar>()!;
    private readonly Label counter;
    public string Counter => counter.text;
}

/// <summary>A player on another device, as the relay sees it: joins, announces, presses ready, leaves.</summary>
internal sealed class Opponent(InMemoryRelay relay, string name)
{
    private readonly InMemoryTransport transport = relay.CreateTransport();
    private readonly List<RelayEvent> seen = new();
    public int Actor { get; private set; }
    public int ViewId { get; private set; }
    public string Name => name;

    public Opponent Join()
    {
        transport.Connect();
        transport.JoinRandomOrCreate(name, 2);
        Actor = Take().Last(e => e.Kind == RelayEventKind.Joined).Actor;
        return this;
    }

    /// <summary>Creates its race object and announces car, number, name and acceleration, as a game does on its first frame.</summary>
    public Opponent Announce(float acceleration, int car = 0)
    {
        transport.Instantiate(Multiplayer.RACE_OBJECT, RpcArgs.Encode(0f, 0f, 0f, 0f, 0f, 0f, 1f));
        ViewId = Take().Last(e => e.Kind == RelayEventKind.Created && e.Actor == Actor).ViewId;
        transport.Call(ViewId, "RPCInstantiate", RpcArgs.Encode(car, Actor - 1, name, acceleration));
        return this;
    }

    public void Ready(bool ready) => transport.Call(ViewId, "RPCSetColorForButton", RpcArgs.Encode(Actor - 1, ready, name));

    public void Leave() => transport.Disconnect();

    private List<RelayEvent> Take()
    {
        while (transport.TryTake(out var e)) seen.Add(e);
        return seen;
    }
}
