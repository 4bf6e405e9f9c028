/*
 * Seats each connection in at most one room and replays what the room has buffered to whoever
 * joins later. A join takes its seat under the lock, then waits for the room's gate to send the
 * snapshot. Creations and calls go through InRoom, which checks the seat again once it holds the
 * gate, then through Add, which buffers and broadcasts. The lock may be taken while a gate is
 * held, but a gate is not awaited inside the lock.
 */
using Microsoft.AspNetCore.SignalR;

namespace EndlessDrive.Server.Relay;

/// <summary>
/// Rooms in this process. Membership and the list of open rooms change under one short lock; each
/// room's order (its buffer and its sends) runs under the room's own gate, so rooms never wait for
/// each other. A room closed for its race leaves the list of open rooms but lives until it empties;
/// the process keeps at most <see cref="RelayOptions.MaxRooms"/> rooms.
/// </summary>
public sealed class MemoryRoomStore(RelayOptions options) : IRoomStore
{
    private readonly object match = new();
    /// <summary>
    /// A full room stays listed, so it can be found again as soon as a member leaves.
    /// </summary>
    private readonly List<Room> open = new();
    private readonly Dictionary<string, (Room Room, int Actor)> seats = new();
    private long nextRoom;
    private int live;

    public int RoomCount
    {
        get { lock (match) return live; }
    }

    /// <summary>Connections holding a place in a room.</summary>
    public int SeatCount
    {
        get { lock (match) return seats.Count; }
    }

    /// <summary>
    /// Members changes only under the match lock; Buffer, BufferedBy, ViewOwners, Order and
    /// NextView are touched only while Gate is held.
    /// </summary>
    private sealed class Room(string name, int maxPlayers)
    {
        public readonly string Name = name;
        public readonly int MaxPlayers = maxPlayers;
        public readonly SortedDictionary<int, string> Members = new();
        public readonly List<Entry> Buffer = new();
        public readonly Dictionary<int, int> ViewOwners = new();
        public readonly Dictionary<int, int> BufferedBy = new();
        public readonly SemaphoreSlim Gate = new(1, 1);
        public long Order;
        public int NextView = 1;
        public bool Closed;
    }

    private sealed record Entry(bool IsCall, long Order, int Actor, int ViewId, string Text, byte[] Data);

    public async Task<string?> JoinRandomOrCreateAsync(RelayCaller caller, string nickName, int maxPlayers)
    {
        Room room;
        int actor;
        lock (match)
        {
            if (seats.ContainsKey(caller.ConnectionId)) return "already in a room";
            // Only a room of exactly the requested size matches, the oldest listed first; the room
            // limit counts only when none is found.
            var found = open.Find(r => r.MaxPlayers == maxPlayers && r.Members.Count < r.MaxPlayers);
            if (found == null && live >= options.MaxRooms)
                return $"the relay is full: it holds at most {options.MaxRooms} rooms; try again later";
            room = found ?? AddRoom(maxPlayers);
            // Takes the lowest free number: with members 1 and 3 the newcomer becomes 2, so a
            // leaver's number is used again.
            actor = 1;
            while (room.Members.ContainsKey(actor)) actor++;
            room.Members[actor] = nickName;
            seats[caller.ConnectionId] = (room, actor);
        }

        await room.Gate.WaitAsync();
        try
        {
            // Group sends need the gate, so joining the group here lets no live entry reach the
            // newcomer before its snapshot and the buffered ones.
            await caller.Groups.AddToGroupAsync(caller.ConnectionId, room.Name);
            int[] actors;
            string[] names;
            lock (match)
            {
                // Sorted by actor, so actors[i] and names[i] describe the same member; someone
                // seated but still waiting for the gate is already included.
                actors = room.Members.Keys.ToArray();
                names = room.Members.Values.ToArray();
            }
            var me = caller.Clients.Caller;
            await me.SendAsync(RelayWire.Joined, room.Name, actor, room.MaxPlayers, actors, names, room.Order);
            foreach (var e in room.Buffer) await Send(me, e);
            await caller.Clients.OthersInGroup(room.Name).SendAsync(RelayWire.Entered, actor, nickName);
        }
        finally
        {
            room.Gate.Release();
        }
        return null;
    }

    private Room AddRoom(int maxPlayers)
    {
        var room = new Room("room-" + (++nextRoom), maxPlayers);
        open.Add(room);
        live++;
        return room;
    }

    public Task<string?> CloseAsync(RelayCaller caller)
    {
        lock (match)
        {
            if (!seats.TryGetValue(caller.ConnectionId, out var seat)) return Task.FromResult<string?>("not in a room");
            seat.Room.Closed = true;
            // Removing a room that is no longer listed does nothing, so closing twice also
            // succeeds.
            open.Remove(seat.Room);
        }
        return Task.FromResult<string?>(null);
    }

    public Task<string?> InstantiateAsync(RelayCaller caller, string template, byte[] data) =>
        InRoom(caller, async (room, actor) =>
        {
            if (Full(room, actor) is { } full) return full;
            // NextView counts for the whole room: if player 2 creates first it gets 2001, and
            // player 1's creation after that gets 1002.
            var viewId = actor * 1000 + room.NextView++;
            room.ViewOwners[viewId] = actor;
            return await Add(caller, room, new Entry(false, ++room.Order, actor, viewId, template, data));
        });

    public Task<string?> CallAsync(RelayCaller caller, int viewId, string method, byte[] args) =>
        InRoom(caller, async (room, actor) =>
        {
            if (!room.ViewOwners.TryGetValue(viewId, out var owner)) return $"{method}: there is no object {viewId} in the room";
            if (owner != actor) return $"{method}: object {viewId} belongs to player {owner}, not to player {actor}";
            // Checked before the order number is taken, so a refused call leaves no gap in the
            // room's order.
            if (Full(room, actor) is { } full) return full;
            return await Add(caller, room, new Entry(true, ++room.Order, actor, viewId, method, args));
        });

    /// <summary>
    /// Creations and calls share one count, which drops only when the player leaves: with a limit
    /// of 3, the fourth message is refused.
    /// </summary>
    private string? Full(Room room, int actor) =>
        room.BufferedBy.GetValueOrDefault(actor) >= options.MaxBufferedPerPlayer
            ? $"player {actor} already keeps {options.MaxBufferedPerPlayer} buffered messages in the room"
            : null;

    /// <summary>
    /// Needs the room's gate, so that entries are buffered and sent in the same order. The group
    /// includes the caller, who learns a new object's view id from this message.
    /// </summary>
    private static async Task<string?> Add(RelayCaller caller, Room room, Entry e)
    {
        room.Buffer.Add(e);
        room.BufferedBy[e.Actor] = room.BufferedBy.GetValueOrDefault(e.Actor) + 1;
        await Send(caller.Clients.Group(room.Name), e);
        return null;
    }

    private async Task<string?> InRoom(RelayCaller caller, Func<Room, int, Task<string?>> work)
    {
        (Room Room, int Actor) seat;
        lock (match)
            if (!seats.TryGetValue(caller.ConnectionId, out seat)) return "not in a room";
        await seat.Room.Gate.WaitAsync();
        try
        {
            // The seat may have gone while this request waited for the gate.
            lock (match)
                if (!seats.TryGetValue(caller.ConnectionId, out var now) || now != seat) return "not in a room";
            return await work(seat.Room, seat.Actor);
        }
        finally
        {
            seat.Room.Gate.Release();
        }
    }

    public async Task LeaveAsync(RelayCaller caller)
    {
        (Room Room, int Actor) seat;
        lock (match)
            if (!seats.TryGetValue(caller.ConnectionId, out seat)) return;
        var (room, actor) = seat;
        await room.Gate.WaitAsync();
        try
        {
            bool empty;
            lock (match)
            {
                // False when another leave of this connection got here first while this one waited
                // for the gate.
                if (!seats.Remove(caller.ConnectionId)) return;
                room.Members.Remove(actor);
                empty = room.Members.Count == 0;
                if (empty)
                {
                    room.Closed = true;
                    open.Remove(room);
                    live--;
                }
            }
            // A newcomer may already hold this actor number, but it still waits for the gate, so
            // what is removed by number here belongs to the leaver alone.
            room.Buffer.RemoveAll(e => e.Actor == actor);
            room.BufferedBy.Remove(actor);
            foreach (var view in room.ViewOwners.Where(v => v.Value == actor).Select(v => v.Key).ToArray())
                room.ViewOwners.Remove(view);
            await caller.Groups.RemoveFromGroupAsync(caller.ConnectionId, room.Name);
            // The leaver is out of the group by now, so only those who remain are told.
            if (!empty) await caller.Clients.Group(room.Name).SendAsync(RelayWire.Left, actor);
        }
        finally
        {
            room.Gate.Release();
        }
    }

    private static Task Send(IClientProxy to, Entry e) => e.IsCall
        ? to.SendAsync(RelayWire.Call, e.Order, e.Actor, e.ViewId, e.Text, e.Data)
        : to.SendAsync(RelayWire.Created, e.Order, e.Actor, e.ViewId, e.Text, e.Data);
}
