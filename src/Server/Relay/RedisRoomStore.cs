using System.Buffers;
using MessagePack;
using Microsoft.AspNetCore.SignalR;
using StackExchange.Redis;

namespace EndlessDrive.Server.Relay;

/// <summary>
/// Rooms in Redis, shared by every relay process on it; messages reach connections on other
/// processes through the SignalR Redis backplane. Each step that changes a room runs as one script
/// (<see cref="RedisScripts"/>), and a room's order and its sends run under that room's lock in
/// Redis, so every member receives the room's messages in the room's order whichever process it is on.
/// </summary>
public sealed class RedisRoomStore(IConnectionMultiplexer redis, RelayOptions options, RelayNode node) : IRoomStore
{
    private static readonly TimeSpan LockFor = TimeSpan.FromSeconds(5);
    private IDatabase Db => redis.GetDatabase();

    public int RoomCount => (int)Db.SetLength("relay:rooms");

    public async Task<string?> JoinRandomOrCreateAsync(RelayCaller caller, string nickName, int maxPlayers)
    {
        var result = (RedisResult[])(await Db.ScriptEvaluateAsync(RedisScripts.Join, values:
            [caller.ConnectionId, nickName, maxPlayers, "room-" + Guid.NewGuid().ToString("N")[..12], node.Id]))!;
        var room = (string)result[0]!;
        if (room.Length == 0) return (string?)result[1];
        var actor = (int)result[1];

        await using (await LockAsync(room))
        {
            await caller.Groups.AddToGroupAsync(caller.ConnectionId, room);
            var key = "relay:room:" + room;
            var members = (await Db.HashGetAllAsync(key + ":members")).OrderBy(m => (int)m.Name).ToArray();
            var order = (long)await Db.HashGetAsync(key, "order");
            var buffer = await Db.ListRangeAsync(key + ":buffer");
            var me = caller.Clients.Caller;
            await me.SendAsync(RelayWire.Joined, room, actor, maxPlayers,
                members.Select(m => (int)m.Name).ToArray(), members.Select(m => (string)m.Value!).ToArray(), order);
            foreach (var packed in buffer) await Send(me, Unpack((byte[])packed!));
            await caller.Clients.OthersInGroup(room).SendAsync(RelayWire.Entered, actor, nickName);
        }
        return null;
    }

    public Task<string?> InstantiateAsync(RelayCaller caller, string template, byte[] data) => AddAsync(caller, "I", 0, template, data);

    public Task<string?> CallAsync(RelayCaller caller, int viewId, string method, byte[] args) => AddAsync(caller, "C", viewId, method, args);

    private async Task<string?> AddAsync(RelayCaller caller, string kind, int viewId, string text, byte[] data)
    {
        if (await RoomOf(caller.ConnectionId) is not { } room) return "not in a room";
        await using (await LockAsync(room))
        {
            var r = (RedisResult[])(await Db.ScriptEvaluateAsync(RedisScripts.Add, values:
                [caller.ConnectionId, kind, viewId, text, data, options.MaxBufferedPerPlayer]))!;
            if ((int)r[0] == 0) return (string?)r[1];
            await Send(caller.Clients.Group(room), new Entry(kind == "C", (long)r[1], (int)r[2], (int)r[3], text, data));
        }
        return null;
    }

    public async Task<string?> CloseAsync(RelayCaller caller) =>
        (int)await Db.ScriptEvaluateAsync(RedisScripts.Close, values: [caller.ConnectionId]) == 1 ? null : "not in a room";

    public async Task LeaveAsync(RelayCaller caller)
    {
        if (await RoomOf(caller.ConnectionId) is not { } room) return;
        await using (await LockAsync(room))
        {
            await caller.Groups.RemoveFromGroupAsync(caller.ConnectionId, room);
            await LeaveLockedAsync(caller.ConnectionId, caller.Clients);
        }
    }

    /// <summary>Takes a connection out of its room (the lock held); the others are told through the backplane.</summary>
    internal async Task LeaveLockedAsync(string connectionId, IHubClients<IClientProxy> clients)
    {
        var r = (RedisResult[])(await Db.ScriptEvaluateAsync(RedisScripts.Leave, values: [connectionId]))!;
        if (r.Length == 0) return;
        if ((int)r[2] > 0) await clients.Group((string)r[0]!).SendAsync(RelayWire.Left, (int)r[1]);
    }

    internal async Task<string?> RoomOf(string connectionId)
    {
        var seat = (string?)await Db.StringGetAsync("relay:seat:" + connectionId);
        return seat?[..seat.IndexOf('|')];
    }

    /// <summary>The room's lock in Redis; it lapses by itself if its holder dies.</summary>
    internal async Task<IAsyncDisposable> LockAsync(string room)
    {
        var key = "relay:lock:" + room;
        var token = Guid.NewGuid().ToString("N");
        var until = DateTime.UtcNow + LockFor;
        while (!await Db.StringSetAsync(key, token, LockFor, When.NotExists))
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"room {room} stayed locked");
            await Task.Delay(1);
        }
        return new Held(Db, key, token);
    }

    private sealed class Held(IDatabase db, string key, string token) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync() => await db.ScriptEvaluateAsync(RedisScripts.Unlock, [key], [token]);
    }

    private sealed record Entry(bool IsCall, long Order, int Actor, int ViewId, string Text, byte[] Data);

    private static Entry Unpack(byte[] packed)
    {
        var reader = new MessagePackReader(packed);
        var kind = reader.ReadString();
        var order = reader.ReadInt64();
        var actor = reader.ReadInt32();
        var view = reader.ReadInt32();
        var text = reader.ReadString() ?? "";
        var data = reader.ReadStringSequence() is { } bytes ? bytes.ToArray() : [];
        return new Entry(kind == "C", order, actor, view, text, data);
    }

    private static Task Send(IClientProxy to, Entry e) => e.IsCall
        ? to.SendAsync(RelayWire.Call, e.Order, e.Actor, e.ViewId, e.Text, e.Data)
        : to.SendAsync(RelayWire.Created, e.Order, e.Actor, e.ViewId, e.Text, e.Data);
}
