/*
 * Feeds a NetworkClient hand-made relay events and checks which of them reach its views.
 * FedTransport is a plain queue: the client takes events from it in Poll, so nothing a test
 * enqueues has an effect before that call. InRoom connects the client and leaves the Joined event
 * waiting, so a test's first Poll enters the room and then handles the test's own events in order.
 * Created and Call build those events, and the Recorder on the template notes each call that gets
 * through.
 */
using EndlessDrive.Game.Race;

namespace EndlessDrive.Game.Tests.Race;

/// <summary>The networking service over a transport the test feeds: what it applies, once and in order, and what it drops.</summary>
public class NetworkClientTests
{
    private sealed class FedTransport : IRelayTransport
    {
        public readonly Queue<RelayEvent> Incoming = new();
        public void Connect() => Incoming.Enqueue(new RelayEvent(RelayEventKind.Connected));
        /// <summary>
        /// The requests do nothing here: a test plays the relay and enqueues the answer itself, as
        /// InRoom does with Joined.
        /// </summary>
        public void JoinRandomOrCreate(string nickName, int maxPlayers) { }
        public void Instantiate(string templateName, byte[] data) { }
        public void Call(int viewId, string method, byte[] args) { }
        public void CloseRoom() { }
        public void Leave() { }
        public void Disconnect() => Incoming.Enqueue(new RelayEvent(RelayEventKind.Disconnected) { Text = "the player left" });
        public bool TryTake(out RelayEvent e) => Incoming.TryDequeue(out e!);
    }

    private sealed class Recorder : NetworkBehaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Writes a line such as "Step 7 from 1". It reads the first argument, so a recorded call
        /// needs at least one.
        /// </summary>
        protected internal override void OnRemoteCall(string method, object[] args, int sender) => Calls.Add($"{method} {args[0]} from {sender}");
    }

    private static (NetworkClient Client, FedTransport Wire) InRoom()
    {
        // The host is built for its effect alone, before the template's objects are made.
        new HeadlessHost();
        var wire = new FedTransport();
        var client = new NetworkClient(wire);
        var template = GameObject.CreateTemplate("NetworkPlayer");
        template.AddComponent<NetworkView>();
        template.AddComponent<Recorder>();
        client.RegisterTemplate("NetworkPlayer", template);
        client.ConnectUsingSettings();
        // Connect has queued the Connected event; this poll applies it, so the client is connected
        // before it asks for a room.
        client.Poll();
        client.JoinRandomOrCreateRoom(new RoomSettings(2));
        // The local player is actor 2, Bob. Views owned by 2 are therefore the client's own and
        // those of 1 are Ann's.
        wire.Incoming.Enqueue(new RelayEvent(RelayEventKind.Joined) { Actor = 2, Text = "room-1", MaxPlayers = 2, Members = [new(1, "Ann"), new(2, "Bob")] });
        return (client, wire);
    }

    private static RelayEvent Created(long seq, int owner, int view) =>
        new(RelayEventKind.Created) { Seq = seq, Actor = owner, ViewId = view, Text = "NetworkPlayer", Data = RpcArgs.Encode(0f, 0f, 0f, 0f, 0f, 0f, 1f) };

    private static RelayEvent Call(long seq, int sender, int view, int value) =>
        new(RelayEventKind.Call) { Seq = seq, Actor = sender, ViewId = view, Text = "Step", Data = RpcArgs.Encode(value) };

    [Fact]
    public void Calls_replayed_and_then_received_live_are_applied_once_in_the_rooms_order()
    {
        var (client, wire) = InRoom();
        // Sequence numbers 2 and 3 come twice, as when a replay overlaps live traffic. The repeats
        // are dropped and 4 is still applied, which leaves 7, 8, 9.
        foreach (var e in new[] { Created(1, 1, 1001), Call(2, 1, 1001, 7), Call(3, 1, 1001, 8), Call(2, 1, 1001, 7), Call(3, 1, 1001, 8), Call(4, 1, 1001, 9) })
            wire.Incoming.Enqueue(e);
        client.Poll();
        var view = Assert.Single(client.Views.Values);
        Assert.False(view.IsMine);
        Assert.Equal(["Step 7 from 1", "Step 8 from 1", "Step 9 from 1"], view.GetComponent<Recorder>()!.Calls);
    }

    [Fact]
    public void A_call_stamped_with_another_sender_than_the_owner_or_damaged_is_dropped()
    {
        var (client, wire) = InRoom();
        wire.Incoming.Enqueue(Created(1, 1, 1001));
        // View 1001 belongs to actor 1, so a call on it from actor 2 is dropped.
        wire.Incoming.Enqueue(Call(2, 2, 1001, 5));
        wire.Incoming.Enqueue(new RelayEvent(RelayEventKind.Call) { Seq = 3, Actor = 1, ViewId = 1001, Text = "Step", Data = [1, 9, 9] });
        // A good call after the two bad ones shows that a dropped event neither throws out of Poll
        // nor holds up those behind it.
        wire.Incoming.Enqueue(Call(4, 1, 1001, 6));
        client.Poll();
        Assert.Equal(["Step 6 from 1"], client.Views[1001].GetComponent<Recorder>()!.Calls);
    }

    [Fact]
    public void A_leavers_objects_go_with_them_and_the_disconnected_event_forgets_the_room()
    {
        var (client, wire) = InRoom();
        wire.Incoming.Enqueue(Created(1, 1, 1001));
        wire.Incoming.Enqueue(Created(2, 2, 2001));
        wire.Incoming.Enqueue(new RelayEvent(RelayEventKind.PlayerLeft) { Actor = 1 });
        client.Poll();
        Assert.Equal([2001], client.Views.Keys);
        Assert.True(client.Views[2001].IsMine);
        Assert.Equal(1, client.CurrentRoom!.PlayerCount);

        // Disconnect only queues the event; the room and its views are forgotten in the poll after
        // it.
        client.Disconnect();
        client.Poll();
        Assert.Null(client.CurrentRoom);
        Assert.Empty(client.Views);
        Assert.False(client.IsConnected);
    }
}
