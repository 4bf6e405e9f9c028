using Microsoft.AspNetCore.SignalR;

namespace EndlessDrive.Server.Relay;

/// <summary>
/// The race relay's hub. A client never names itself: the relay knows each connection's room and
/// actor and stamps them on everything it passes on. Names and sizes are checked here, membership
/// and ownership by the room store. The process's budget of buffered bytes is kept here, per
/// connection, whatever the store. A client over the rate limit is told why once and cut off: what
/// it still sends is dropped unread, and the relay ends the connection if it does not close itself.
/// </summary>
public sealed class RelayHub(IRoomStore rooms, RelayOptions options, RelayBudget budget, ILogger<RelayHub> log) : Hub
{
    private const string LimiterKey = "rate";
    private const string HeldKey = "held";
    private const string CutKey = "cut";

    public override async Task OnConnectedAsync()
    {
        Context.Items[LimiterKey] = new RateLimiter(options.Burst, options.RequestsPerSecond);
        Context.Items[HeldKey] = new Held();
        // The key is checked before the upgrade (RelayPart); this holds for a hub reached without that check.
        if (options.Secret.Length == 0 || RelayKey.Matches(Context.GetHttpContext(), options.Secret)) return;
        await CutOff(RelayKey.Refusal);
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        await rooms.LeaveAsync(Caller);
        GiveBack();
    }

    public async Task JoinRandomOrCreate(string nickName, int maxPlayers)
    {
        if (!await Allowed()) return;
        var name = nickName?.Trim() ?? "";
        var reason = Nickname.Problem(name, options.MaxNameLength)
            ?? (maxPlayers < 1 || maxPlayers > options.MaxPlayersPerRoom ? $"a room holds 1 to {options.MaxPlayersPerRoom} players" : null)
            ?? await rooms.JoinRandomOrCreateAsync(Caller, name, maxPlayers);
        await Refuse(reason);
    }

    public async Task Instantiate(string template, byte[] data)
    {
        if (!await Allowed()) return;
        await Refuse(CheckMessage(template, data) ?? await Keep(template, data, () => rooms.InstantiateAsync(Caller, template, data)));
    }

    public async Task Call(int viewId, string method, byte[] args)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!await Allowed()) return;
        await Refuse(CheckMessage(method, args) ?? await Keep(method, args, () => rooms.CallAsync(Caller, viewId, method, args)));
        RelayMetrics.RecordSince(started);
    }

    /// <summary>The room's race has begun: nobody new may enter it or find it.</summary>
    public async Task CloseRoom()
    {
        if (!await Allowed()) return;
        await Refuse(await rooms.CloseAsync(Caller));
    }

    public async Task Leave()
    {
        if (!await Allowed()) return;
        await rooms.LeaveAsync(Caller);
        GiveBack();
    }

    private RelayCaller Caller => new(Context.ConnectionId, Clients, Groups);

    /// <summary>The bytes this connection's kept messages hold of the process's budget.</summary>
    private sealed class Held
    {
        public long Bytes;
    }

    private Held? HeldHere => Context.Items.TryGetValue(HeldKey, out var h) ? h as Held : null;

    /// <summary>Reserves the message's cost before the store keeps it, and gives it back if the store refuses.</summary>
    private async Task<string?> Keep(string name, byte[] data, Func<Task<string?>> add)
    {
        var cost = RelayBudget.CostOf(name, data);
        if (!budget.TryReserve(cost)) return budget.Refusal;
        string? refused;
        try { refused = await add(); }
        catch
        {
            budget.Release(cost);
            throw;
        }
        if (refused != null) budget.Release(cost);
        else if (HeldHere is { } held) Interlocked.Add(ref held.Bytes, cost);
        return refused;
    }

    /// <summary>The player is out of its room, and its buffered messages with it.</summary>
    private void GiveBack()
    {
        if (HeldHere is { } held) budget.Release(Interlocked.Exchange(ref held.Bytes, 0));
    }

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
        // Cut off: what it sent behind the limit is dropped unread, without a word or a line.
        if (Context.Items.ContainsKey(CutKey)) return false;
        if (Context.Items[LimiterKey] is RateLimiter limiter && limiter.TryTake()) return true;
        await CutOff($"over the rate limit of {options.RequestsPerSecond} requests a second");
        return false;
    }

    /// <summary>
    /// Tells the client why, once, and leaves it to close: the reason is then always read before the
    /// close. A client that stays is cut after <see cref="RelayOptions.CutOffSeconds"/>.
    /// </summary>
    private async Task CutOff(string reason)
    {
        Context.Items[CutKey] = reason;
        log.LogWarning("Relay: disconnecting {Connection}: {Reason}", Context.ConnectionId, reason);
        await Clients.Caller.SendAsync(RelayWire.Closing, reason);
        _ = AbortLater(Context, TimeSpan.FromSeconds(options.CutOffSeconds));
    }

    private static async Task AbortLater(HubCallerContext context, TimeSpan grace)
    {
        try { await Task.Delay(grace, context.ConnectionAborted); }
        catch (OperationCanceledException) { return; }
        context.Abort();
    }
}
