using System.Buffers;
using System.Collections.Concurrent;
using MessagePack;
using Microsoft.AspNetCore.SignalR;
using StackExchange.Redis;

namespace EndlessDrive.Server.Relay;

/// <summary>
/// Rooms in Redis, shared by every relay process on it. Each step that changes a room is one script
/// (<see cref="RedisScripts"/>) that also numbers what the members must see, buffers it and publishes
/// it to each member's relay process; each process sends what it receives, in the order received, to
/// its own connections. A room's messages thus reach every member in the room's order whichever
/// process it is on, with no lock and one Redis round trip per call.
/// </summary>
public sealed class RedisRoomStore : IRoomStore
{
    private readonly IConnectionMultiplexer redis;
    private readonly RelayOptions options;
    private readonly RelayNode node;
    private readonly IHubContext<RelayHub> hub;
    private readonly ILogger<RedisRoomStore> log;
    private readonly ConcurrentDictionary<string, int> backedUp = new();
    private readonly ConcurrentDictionary<string, byte> cutOff = new();

    /// <summary>Sends to one connection that may wait unfinished before it is taken out of its room.</summary>
    public const int MaxBackedUpSends = 1024;

    public RedisRoomStore(IConnectionMultiplexer redis, RelayOptions options, RelayNode node, IHubContext<RelayHub> hub, ILogger<RedisRoomStore> log)
    {
        (this.redis, this.options, this.node, this.hub, this.log) = (redis, options, node, hub, log);
        // Subscribed before the first request, so nothing published to this process is missed.
        var subscriber = redis.GetSubscriber();
        for (var shard = 0; shard < RedisScripts.Shards; shard++)
            subscriber.Subscribe(RedisChannel.Literal(RedisScripts.DeliveryChannel(node.Id, shard))).OnMessage(Deliver);
    }

    private IDatabase Db => redis.GetDatabase();

    public int RoomCount => (int)Db.SetLength("relay:rooms");

    public async Task<string?> JoinRandomOrCreateAsync(RelayCaller caller, string nickName, int maxPlayers)
    {
        var result = (RedisResult[])(await Db.ScriptEvaluateAsync(RedisScripts.Join, values:
        [
            caller.ConnectionId, nickName, maxPlayers, "room-" + Guid.NewGuid().ToString("N")[..12], node.Id,
            Random.Shared.Next(RedisScripts.Shards),
        ]))!;
        return ((string)result[0]!).Length == 0 ? (string?)result[1] : null;
    }

    public Task<string?> InstantiateAsync(RelayCaller caller, string template, byte[] data) => AddAsync(caller, "I", 0, template, data);

    public Task<string?> CallAsync(RelayCaller caller, int viewId, string method, byte[] args) => AddAsync(caller, "C", viewId, method, args);

    private async Task<string?> AddAsync(RelayCaller caller, string kind, int viewId, string text, byte[] data)
    {
        var r = (RedisResult[])(await Db.ScriptEvaluateAsync(RedisScripts.Add, values:
            [caller.ConnectionId, kind, viewId, text, data, options.MaxBufferedPerPlayer]))!;
        return (int)r[0] == 0 ? (string?)r[1] : null;
    }

    public async Task<string?> CloseAsync(RelayCaller caller) =>
        (int)await Db.ScriptEvaluateAsync(RedisScripts.Close, values: [caller.ConnectionId]) == 1 ? null : "not in a room";

    public Task LeaveAsync(RelayCaller caller) => LeaveAsync(caller.ConnectionId);

    /// <summary>Takes a connection out of its room, if any; the others are told through their processes.</summary>
    internal async Task LeaveAsync(string connectionId) =>
        await Db.ScriptEvaluateAsync(RedisScripts.Leave, values: [connectionId]);

    /// <summary>
    /// Sends one published message to this process's connections it names. Runs for one channel's
    /// messages one at a time, in Redis's order; each connection's writes keep the order they are
    /// started in, so a slow connection is not waited for here and holds up no other room.
    /// </summary>
    private void Deliver(ChannelMessage message)
    {
        try
        {
            var bytes = (ReadOnlyMemory<byte>)message.Message;
            var reader = new MessagePackReader(bytes);
            var to = new string[reader.ReadArrayHeader()];
            for (var i = 0; i < to.Length; i++) to[i] = reader.ReadString() ?? "";
            var kind = reader.ReadString();
            switch (kind)
            {
                case "C" or "I":
                    var e = ReadEntry(ref reader, kind);
                    foreach (var c in to) Send(c, e);
                    break;
                case "J":
                    var room = reader.ReadString() ?? "";
                    var actor = reader.ReadInt32();
                    var max = reader.ReadInt32();
                    var actors = new int[reader.ReadArrayHeader()];
                    for (var i = 0; i < actors.Length; i++) actors[i] = reader.ReadInt32();
                    var names = new string[reader.ReadArrayHeader()];
                    for (var i = 0; i < names.Length; i++) names[i] = reader.ReadString() ?? "";
                    var order = reader.ReadInt64();
                    var buffered = new List<Entry>();
                    while (!reader.End) buffered.Add(ReadEntry(ref reader, reader.ReadString()));
                    foreach (var c in to)
                    {
                        SendTo(c, me => me.SendAsync(RelayWire.Joined, room, actor, max, actors, names, order));
                        foreach (var b in buffered) Send(c, b);
                    }
                    break;
                case "E":
                    var entered = reader.ReadInt32();
                    var name = reader.ReadString() ?? "";
                    foreach (var c in to) SendTo(c, me => me.SendAsync(RelayWire.Entered, entered, name));
                    break;
                case "L":
                    var left = reader.ReadInt32();
                    foreach (var c in to) SendTo(c, me => me.SendAsync(RelayWire.Left, left));
                    break;
                default:
                    log.LogWarning("Relay: unknown delivery {Kind} on {Channel}", kind, message.Channel);
                    break;
            }
        }
        catch (Exception e)
        {
            // One bad message must not stop this channel's deliveries.
            log.LogWarning("Relay: a delivery on {Channel} failed: {Reason}", message.Channel, e.Message);
        }
    }

    private sealed record Entry(bool IsCall, long Order, int Actor, int ViewId, string Text, byte[] Data);

    private static Entry ReadEntry(ref MessagePackReader reader, string? kind)
    {
        var order = reader.ReadInt64();
        var actor = reader.ReadInt32();
        var view = reader.ReadInt32();
        var text = reader.ReadString() ?? "";
        var data = reader.ReadStringSequence() is { } bytes ? bytes.ToArray() : [];
        return new Entry(kind == "C", order, actor, view, text, data);
    }

    private void Send(string connection, Entry e) => SendTo(connection, to => e.IsCall
        ? to.SendAsync(RelayWire.Call, e.Order, e.Actor, e.ViewId, e.Text, e.Data)
        : to.SendAsync(RelayWire.Created, e.Order, e.Actor, e.ViewId, e.Text, e.Data));

    /// <summary>
    /// Starts a send to one of this process's connections. A send that cannot finish at once (the
    /// connection's buffer is full) is left to finish, in order behind the ones before it; a
    /// connection with <see cref="MaxBackedUpSends"/> such sends waiting does not read what it is
    /// sent, and leaves its room (the others are told) instead of holding ever more of it here.
    /// </summary>
    private void SendTo(string connection, Func<IClientProxy, Task> send)
    {
        if (backedUp.TryGetValue(connection, out var waiting) && waiting >= MaxBackedUpSends)
        {
            if (cutOff.TryAdd(connection, 0))
            {
                log.LogWarning("Relay: {Connection} does not read what it is sent ({Count} sends waiting); it leaves its room", connection, waiting);
                _ = LeaveAsync(connection);
            }
            return;
        }
        var task = send(hub.Clients.Client(connection));
        if (task.IsCompletedSuccessfully) return;
        backedUp.AddOrUpdate(connection, 1, (_, n) => n + 1);
        _ = task.ContinueWith(t =>
        {
            if (backedUp.AddOrUpdate(connection, 0, (_, n) => n - 1) <= 0 && backedUp.TryRemove(new KeyValuePair<string, int>(connection, 0)))
                cutOff.TryRemove(connection, out _);
            if (t.IsFaulted) log.LogDebug("Relay: a send to {Connection} failed: {Reason}", connection, t.Exception?.GetBaseException().Message);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
