using EndlessDrive.Game.Race;
using EndlessDrive.Server;
using EndlessDrive.Server.Relay;
using Microsoft.AspNetCore.Builder;

namespace EndlessDrive.Game.Tests.Race;

/// <summary>The race relay on a free loopback port, for a race scene and raw opponents over real SignalR connections.</summary>
internal sealed class RelayHost : IAsyncDisposable
{
    private readonly WebApplication app;
    public Uri Hub { get; }

    private RelayHost(WebApplication app, Uri hub) => (this.app, Hub) = (app, hub);

    public static RelayHost Start()
    {
        var app = ServerHost.Build([], "http://127.0.0.1:0", new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Warning",
            ["Cloud:Enabled"] = "false",
        });
        app.StartAsync().GetAwaiter().GetResult();
        return new RelayHost(app, new Uri(ServerHost.Addresses(app).Single() + RelayWire.Path));
    }

    public SignalRRelayTransport Connection() => new(Hub, TimeSpan.FromSeconds(10));

    /// <summary>The race scene over a real connection to this relay.</summary>
    public RaceWorld World(int coins = 200) => new(coins, Connection());

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>
/// A player on another device that speaks the relay's wire itself, so it can send what the game
/// never would: calls naming the other player's place, forged names and accelerations, early claims.
/// </summary>
internal sealed class WireOpponent(IRelayTransport transport, string name) : IDisposable
{
    private readonly List<RelayEvent> seen = new();
    public int Actor { get; private set; }
    public int ViewId { get; private set; }
    public string Room { get; private set; } = "";
    public int Number => Actor - 1;

    public WireOpponent Join()
    {
        transport.Connect();
        Next(RelayEventKind.Connected);
        transport.JoinRandomOrCreate(name, 2);
        var joined = Next(RelayEventKind.Joined);
        (Actor, Room) = (joined.Actor, joined.Text);
        return this;
    }

    public int PlayersAtJoin => seen.First(e => e.Kind == RelayEventKind.Joined).Members.Length;

    /// <summary>Creates its race object, as a game does once two players are in.</summary>
    public WireOpponent Create()
    {
        transport.Instantiate(Multiplayer.RACE_OBJECT, RpcArgs.Encode(0f, 0f, 0f, 0f, 0f, 0f, 1f));
        RelayEvent created;
        do created = Next(RelayEventKind.Created);
        while (created.Actor != Actor);
        ViewId = created.ViewId;
        return this;
    }

    public void Send(string method, params object[] args) => transport.Call(ViewId, method, RpcArgs.Encode(args));

    public void Announce(float acceleration, string shownName = "", int number = -1) =>
        Send("RPCInstantiate", 0, number < 0 ? Number : number, shownName.Length > 0 ? shownName : name, acceleration);

    public void Ready(bool ready, int number = -1) => Send("RPCSetColorForButton", number < 0 ? Number : number, ready, name);

    /// <summary>Waits for the next event of a kind from the relay (others are kept in order).</summary>
    public RelayEvent Next(RelayEventKind kind, double seconds = 10)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            while (transport.TryTake(out var e)) seen.Add(e);
            for (var i = 0; i < seen.Count; i++)
                if (seen[i].Kind == kind && !taken.Contains(i))
                {
                    taken.Add(i);
                    return seen[i];
                }
            if (waited.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"{name}: no {kind} within {seconds} s");
            Thread.Sleep(2);
        }
    }

    private readonly HashSet<int> taken = new();

    public void Leave() => transport.Disconnect();

    public void Dispose() => transport.Disconnect();
}
