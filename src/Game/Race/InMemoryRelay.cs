/*
 * Runs rooms inside the process: a transport's requests become direct calls on the relay, which
 * changes its rooms under one lock and answers by queuing events on the members' transports. The
 * outcome of a request is therefore never returned; it is read later through TryTake. Join,
 * creation, call and close requests reach the relay only after an accepted Connect. Creations and
 * calls are numbered and buffered per room, and Join replays that buffer to a newcomer.
 */
using System.Collections.Concurrent;

namespace EndlessDrive.Game.Race;

/// <summary>
/// A relay inside the process, for tests and for playing alone: fill-room matchmaking, the lowest
/// free actor number, creations and calls kept per room in relay order and replayed to later
/// joiners, a leaver's share dropped and the others told, a room closed for its race never found
/// again, an empty room disposed. It can refuse
/// connections or never answer them, so the game's failure paths can be driven.
/// </summary>
public sealed class InMemoryRelay
{
    /// <summary>
    /// Guards the rooms and the room name and actor held by each transport. Room events are also
    /// pushed while it is held, so every member queues them in the same order.
    /// </summary>
    private readonly object gate = new();
    private readonly List<Room> rooms = new();
    /// <summary>
    /// Not wound back when a room is disposed, so a name is not given to a second room.
    /// </summary>
    private int nextRoom;

    /// <summary>New connections are refused with this reason (null: accepted).</summary>
    public string? RefuseWith { get; set; }

    /// <summary>New connections are never answered.</summary>
    public bool Silent { get; set; }

    public int RoomCount
    {
        get { lock (gate) return rooms.Count; }
    }

    public InMemoryTransport CreateTransport() => new(this);

    private sealed class Room(string name, int maxPlayers)
    {
        public readonly string Name = name;
        public readonly int MaxPlayers = maxPlayers;
        public readonly SortedDictionary<int, InMemoryTransport> Members = new();
        public readonly List<RelayEvent> Buffer = new();
        /// <summary>
        /// The last number given out. The first event gets 1, which leaves 0 for events outside the
        /// order.
        /// </summary>
        public long Seq;
        public int NextViewId = 1;
        public bool Closed;
    }

    internal void Join(InMemoryTransport client, string nickName, int maxPlayers)
    {
        lock (gate)
        {
            // The size must match exactly: a request for two players does not land in a half-empty
            // room for four.
            var room = rooms.Find(r => !r.Closed && r.MaxPlayers == maxPlayers && r.Members.Count < r.MaxPlayers);
            if (room == null)
            {
                room = new Room($"room-{++nextRoom}", maxPlayers);
                rooms.Add(room);
            }
            // With actors 1 and 3 present the newcomer becomes 2, so a number freed by a leaver is
            // given out again.
            var actor = 1;
            while (room.Members.ContainsKey(actor)) actor++;
            var members = room.Members.Select(m => new RoomMember(m.Key, m.Value.NickName))
                .Append(new RoomMember(actor, nickName)).ToArray();
            // The others are told before the newcomer is added, so it gets no entered event about
            // itself; it finds itself in the joined event's member list.
            foreach (var other in room.Members.Values)
                other.Push(new RelayEvent(RelayEventKind.PlayerEntered) { Actor = actor, Text = nickName });
            room.Members[actor] = client;
            client.Enter(room.Name, actor, nickName);
            client.Push(new RelayEvent(RelayEventKind.Joined) { Actor = actor, Text = room.Name, MaxPlayers = maxPlayers, IsVisible = true, Members = members });
            // The replay has to follow the joined event, because the client drops creations and
            // calls until it is in a room. The events keep their first Seq.
            foreach (var buffered in room.Buffer) client.Push(buffered);
        }
    }

    internal void Instantiate(InMemoryTransport client, string templateName, byte[] data)
    {
        lock (gate)
        {
            if (RoomOf(client) is not { } room) return;
            // The counter is shared by the whole room: if actor 1 creates first and actor 2
            // second, the ids are 1001 and 2002.
            var e = new RelayEvent(RelayEventKind.Created) { Seq = ++room.Seq, Actor = client.Actor, ViewId = client.Actor * 1000 + room.NextViewId++, Text = templateName, Data = data };
            Broadcast(room, e);
        }
    }

    internal void Call(InMemoryTransport client, int viewId, string method, byte[] args)
    {
        lock (gate)
        {
            if (RoomOf(client) is not { } room) return;
            // Ownership is read from the buffered creation, so a view whose owner left is refused
            // just like an unknown id. Only the caller hears of it, and no Seq is used up.
            var created = room.Buffer.Find(b => b.Kind == RelayEventKind.Created && b.ViewId == viewId);
            if (created == null || created.Actor != client.Actor)
            {
                client.Push(new RelayEvent(RelayEventKind.Refused) { Text = $"{method}: view {viewId} is not yours" });
                return;
            }
            Broadcast(room, new RelayEvent(RelayEventKind.Call) { Seq = ++room.Seq, Actor = client.Actor, ViewId = viewId, Text = method, Data = args });
        }
    }

    internal void Close(InMemoryTransport client)
    {
        lock (gate)
            if (RoomOf(client) is { } room) room.Closed = true;
    }

    internal void Leave(InMemoryTransport client)
    {
        lock (gate)
        {
            if (RoomOf(client) is not { } room) return;
            // Read before Exit resets it to 0; the lines below still need the leaver's number.
            var actor = client.Actor;
            room.Members.Remove(actor);
            client.Exit();
            // Drops the leaver's creations and calls together. Since the actor number can be
            // reused, whatever stayed would count as the next holder's own.
            room.Buffer.RemoveAll(b => b.Actor == actor);
            if (room.Members.Count == 0) rooms.Remove(room);
            foreach (var other in room.Members.Values)
                other.Push(new RelayEvent(RelayEventKind.PlayerLeft) { Actor = actor });
        }
    }

    /// <summary>
    /// Checks the name and that the seat holds this very transport. Outside a room the name is
    /// null, so nothing matches and requests end quietly.
    /// </summary>
    private Room? RoomOf(InMemoryTransport client) => rooms.Find(r => r.Name == client.RoomName && r.Members.GetValueOrDefault(client.Actor) == client);

    private static void Broadcast(Room room, RelayEvent e)
    {
        // The sender is among the members, so it learns of its own creation or call through the
        // same event as the others.
        room.Buffer.Add(e);
        foreach (var m in room.Members.Values) m.Push(e);
    }
}

/// <summary>One client's connection to an <see cref="InMemoryRelay"/>.</summary>
public sealed class InMemoryTransport(InMemoryRelay relay) : IRelayTransport
{
    private readonly ConcurrentQueue<RelayEvent> incoming = new();
    private bool open;

    internal string? RoomName { get; private set; }
    internal int Actor { get; private set; }
    internal string NickName { get; private set; } = "";

    public void Connect()
    {
        // Tested before the refusal, so with both set the client gets no answer and stays
        // connecting.
        if (relay.Silent) return;
        if (relay.RefuseWith is { } reason)
        {
            Push(new RelayEvent(RelayEventKind.Disconnected) { Text = reason });
            return;
        }
        open = true;
        Push(new RelayEvent(RelayEventKind.Connected));
    }

    public void JoinRandomOrCreate(string nickName, int maxPlayers)
    {
        if (open) relay.Join(this, nickName, maxPlayers);
    }

    public void Instantiate(string templateName, byte[] data)
    {
        if (open) relay.Instantiate(this, templateName, data);
    }

    public void Call(int viewId, string method, byte[] args)
    {
        if (open) relay.Call(this, viewId, method, args);
    }

    public void CloseRoom()
    {
        if (open) relay.Close(this);
    }

    public void Leave() => relay.Leave(this);

    public void Disconnect()
    {
        relay.Leave(this);
        if (!open) return;
        open = false;
        Push(new RelayEvent(RelayEventKind.Disconnected) { Text = "the player left" });
    }

    /// <summary>The relay went away under this client, as a dropped connection does.</summary>
    public void Drop(string reason)
    {
        relay.Leave(this);
        open = false;
        // Reported even if the connection was never open, which also ends the wait of a client
        // that got no answer to Connect.
        Push(new RelayEvent(RelayEventKind.Disconnected) { Text = reason });
    }

    public bool TryTake(out RelayEvent relayEvent) => incoming.TryDequeue(out relayEvent!);

    internal void Push(RelayEvent e) => incoming.Enqueue(e);

    internal void Enter(string room, int actor, string nickName) => (RoomName, Actor, NickName) = (room, actor, nickName);

    internal void Exit() => (RoomName, Actor) = (null, 0);
}
