using EndlessDrive.Game.Race;
using EndlessDrive.Server.Relay;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>A relay host on a free loopback port, and real clients of it over SignalR.</summary>
internal sealed class RelayFixture : IAsyncDisposable
{
    public WebApplication App { get; }
    public Uri Hub { get; }

    private RelayFixture(WebApplication app, Uri hub) => (App, Hub) = (app, hub);

    public static async Task<RelayFixture> StartAsync(IDictionary<string, string?>? settings = null)
    {
        var all = new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Warning", ["Cloud:Enabled"] = "false" };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        var app = ServerHost.Build([], "http://127.0.0.1:0", all);
        await app.StartAsync();
        return new RelayFixture(app, new Uri(ServerHost.Addresses(app).Single() + RelayWire.Path));
    }

    public IRoomStore Rooms => App.Services.GetRequiredService<IRoomStore>();

    public RelayBudget Budget => App.Services.GetRequiredService<RelayBudget>();

    public async Task<RelayClient> ConnectAsync()
    {
        var c = new RelayClient(new SignalRRelayTransport(Hub, TimeSpan.FromSeconds(5)));
        c.Transport.Connect();
        await c.NextAsync(RelayEventKind.Connected);
        return c;
    }

    /// <summary>A client that connected and joined; returns it with its actor number.</summary>
    public async Task<(RelayClient Client, RelayEvent Joined)> JoinAsync(string name)
    {
        var c = await ConnectAsync();
        c.Transport.JoinRandomOrCreate(name, 2);
        return (c, await c.NextAsync(RelayEventKind.Joined));
    }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}

/// <summary>One raw relay connection, with waits for what the relay sends.</summary>
internal sealed class RelayClient(IRelayTransport transport) : IDisposable
{
    public IRelayTransport Transport { get; } = transport;
    public List<RelayEvent> Seen { get; } = new();
    private int taken;

    /// <summary>Waits for the next event of this kind (skipping others, which stay in <see cref="Seen"/>).</summary>
    public async Task<RelayEvent> NextAsync(RelayEventKind kind, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            Drain();
            for (; taken < Seen.Count; taken++)
                if (Seen[taken].Kind == kind) return Seen[taken++];
            if (DateTime.UtcNow > until) throw new TimeoutException($"no {kind} within {seconds} s; saw: {string.Join(", ", Seen.Select(e => e.Kind + " " + e.Text))}");
            await Task.Delay(5);
        }
    }

    /// <summary>Everything of this kind seen after waiting a moment for stragglers.</summary>
    public async Task<List<RelayEvent>> AllAsync(RelayEventKind kind, double settleSeconds = 0.3)
    {
        await Task.Delay(TimeSpan.FromSeconds(settleSeconds));
        Drain();
        return Seen.Where(e => e.Kind == kind).ToList();
    }

    private void Drain()
    {
        while (Transport.TryTake(out var e)) Seen.Add(e);
    }

    public void Dispose() => Transport.Disconnect();
}
