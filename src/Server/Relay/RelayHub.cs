using Microsoft.AspNetCore.SignalR;

namespace EndlessDrive.Server.Relay;

/// <summary>
/// The race relay's hub. A client never names itself: the relay knows each connection's room and
/// actor and stamps them on everything it passes on. Names and sizes are checked here, membership
/// and ownership by the room store, and a client over the rate limit is told why and disconnected.
/// </summary>
public sealed class RelayHub(IRoomStore rooms, RelayOptions options, ILogger<RelayHub> log) : Hub
{
    private const string LimiterKey = "rate";

    public override async Task OnConnectedAsync()
    {
        Context.Items[LimiterKey] = new RateLimiter(options.Burst, options.RequestsPerSecond);
        if (options.Secret.Length == 0 || RelayKey.Matches(Context.GetHttpContext(), options.Secret)) return;
        log.LogWarning("Relay: refusing {Connection}: no valid key", Context.ConnectionId);
        await Clients.Caller.SendAsync(RelayWire.Closing, "the relay's key is missing or wrong (Race:Secret)");
        Context.Abort();
    }

    public override Task OnDisconnectedAsync(Exception? exception) => rooms.LeaveAsync(Caller);

    public async Task JoinRandomOrCreate(string nickName, int maxPlayers)
    {
        if (!await Allowed()) return;
        var name = nickName?.Trim() ?? "";
        var reason = name.Length == 0 ? "a nickname is needed"
            : name.Length > options.MaxNameLength ? $"a nickname has at most {options.MaxNameLength} characters"
            : name.Any(char.IsControl) ? "a nickname cannot hold control characters"
            : maxPlayers < 1 || maxPlayers > options.MaxPlayersPerRoom ? $"a room holds 1 to {options.MaxPlayersPerRoom} players"
            : await rooms.JoinRandomOrCreateAsync(Caller, name, maxPlayers);
        await Refuse(reason);
    }

    public async Task Instantiate(string template, byte[] data)
    {
        if (!await Allowed()) return;
        await Refuse(CheckMessage(template, data) ?? await rooms.InstantiateAsync(Caller, template, data));
    }

    public async Task Call(int viewId, string method, byte[] args)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!await Allowed()) return;
        await Refuse(CheckMessage(method, args) ?? await rooms.CallAsync(Caller, viewId, method, args));
        RelayMetrics.RecordSince(started);
    }

    public async Task Leave()
    {
        if (!await Allowed()) return;
        await rooms.LeaveAsync(Caller);
    }

    private RelayCaller Caller => new(Context.ConnectionId, Clients, Groups);

    private string? CheckMessage(string name, byte[] data) =>
        string.IsNullOrEmpty(name) || name.Length > options.MaxMethodLength || name.Any(char.IsControl)
            ? $"a method or template name has 1 to {options.MaxMethodLength} printable characters"
            : data == null ? "a message carries data"
            : data.Length > options.MaxPayloadBytes ? $"a message carries at most {options.MaxPayloadBytes} bytes, not {data.Length}"
            : null;

    private async Task Refuse(string? reason)
    {
        if (reason == null) return;
        log.LogDebug("Relay: refused {Connection}: {Reason}", Context.ConnectionId, reason);
        await Clients.Caller.SendAsync(RelayWire.Refused, reason);
    }

    private async Task<bool> Allowed()
    {
        if (Context.Items[LimiterKey] is RateLimiter limiter && limiter.TryTake()) return true;
        var reason = $"over the rate limit of {options.RequestsPerSecond} requests a second";
        log.LogWarning("Relay: disconnecting {Connection}: {Reason}", Context.ConnectionId, reason);
        await Clients.Caller.SendAsync(RelayWire.Closing, reason);
        Context.Abort();
        return false;
    }
}
