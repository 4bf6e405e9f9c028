using StackExchange.Redis;

namespace EndlessDrive.Server.Relay;

/// <summary>This relay process among the others on the same Redis: its id and its heartbeat.</summary>
public sealed class RelayNode
{
    public string Id { get; } = Environment.MachineName + "-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..6];
}

/// <summary>
/// Keeps this process's heartbeat in Redis and takes over for a process whose heartbeat lapsed:
/// every seat it held is left as if its connection had closed, so the other players are told and
/// emptied rooms are removed. Its clients, cut off, reconnect to a live process.
/// </summary>
public sealed class RelayNodeWatch(IConnectionMultiplexer redis, RelayNode node, RedisRoomStore rooms,
    ILogger<RelayNodeWatch> log) : BackgroundService
{
    public static readonly TimeSpan Beat = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan Lapse = TimeSpan.FromSeconds(4);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var db = redis.GetDatabase();
        await db.SetAddAsync("relay:nodes", node.Id);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await db.StringSetAsync("relay:node:" + node.Id, "alive", Lapse);
                foreach (var other in await db.SetMembersAsync("relay:nodes"))
                {
                    var id = (string)other!;
                    if (id == node.Id || await db.KeyExistsAsync("relay:node:" + id)) continue;
                    await TakeOverAsync(db, id);
                }
            }
            catch (Exception e) when (e is RedisException or TimeoutException)
            {
                log.LogWarning("Relay: Redis is not answering the heartbeat: {Reason}", e.Message);
            }
            try { await Task.Delay(Beat, stop); }
            catch (OperationCanceledException) { }
        }
    }

    private async Task TakeOverAsync(IDatabase db, string deadNode)
    {
        var seats = await db.SetMembersAsync("relay:node:" + deadNode + ":seats");
        log.LogWarning("Relay: process {Node} stopped answering; its {Count} players leave their rooms", deadNode, seats.Length);
        foreach (var seat in seats)
        {
            await rooms.LeaveAsync((string)seat!);
        }
        await db.SetRemoveAsync("relay:nodes", deadNode);
        await db.KeyDeleteAsync("relay:node:" + deadNode + ":seats");
    }
}
