using EndlessDrive.Game.Race;
using EndlessDrive.Server.Relay;
using Microsoft.AspNetCore.SignalR;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>
/// The room store's order when requests of one player wait on the room behind others: what a
/// player asked for before it left must not land in the room after it left.
/// </summary>
public class RoomStoreOrderTests
{
    /// <summary>A connection's view of the hub: what the store sends it is recorded; one method can be held back.</summary>
    private sealed class Connection(string id, Hub hub) : IHubCallerClients, IGroupManager
    {
        public readonly string Id = id;
        public RelayCaller Caller => new(Id, this, this);
        public TaskCompletionSource? HoldJoined;

        IClientProxy IHubCallerClients<IClientProxy>.Caller => new Proxy(this, hub, [Id]);
        public IClientProxy Others => new Proxy(this, hub, hub.Everyone.Where(c => c != Id));
        public IClientProxy OthersInGroup(string groupName) => new Proxy(this, hub, hub.Everyone.Where(c => c != Id));
        public IClientProxy All => new Proxy(this, hub, hub.Everyone);
        public IClientProxy AllExcept(IReadOnlyList<string> excludedConnectionIds) => new Proxy(this, hub, hub.Everyone.Except(excludedConnectionIds));
        public IClientProxy Client(string connectionId) => new Proxy(this, hub, [connectionId]);
        public IClientProxy Clients(IReadOnlyList<string> connectionIds) => new Proxy(this, hub, connectionIds);
        public IClientProxy Group(string groupName) => All;
        public IClientProxy GroupExcept(string groupName, IReadOnlyList<string> excludedConnectionIds) => AllExcept(excludedConnectionIds);
        public IClientProxy Groups(IReadOnlyList<string> groupNames) => All;
        public IClientProxy User(string userId) => All;
        public IClientProxy Users(IReadOnlyList<string> userIds) => All;
        public Task AddToGroupAsync(string connectionId, string groupName, CancellationToken cancellationToken = default) => Task.CompletedTask;
        public Task RemoveFromGroupAsync(string connectionId, string groupName, CancellationToken cancellationToken = default) => Task.CompletedTask;
    }

    /// <summary>Every connection of one room (a 2-player test needs no more) and what each received.</summary>
    private sealed class Hub
    {
        public readonly List<string> Everyone = new();
        public readonly Dictionary<string, List<(string Method, object?[] Args)>> Received = new();

        public Connection Connect(string id)
        {
            Everyone.Add(id);
            Received[id] = new();
            return new Connection(id, this);
        }
    }

    private sealed class Proxy(Connection from, Hub hub, IEnumerable<string> to) : IClientProxy
    {
        public async Task SendCoreAsync(string method, object?[] args, CancellationToken cancellationToken = default)
        {
            foreach (var id in to.ToArray()) lock (hub.Received) hub.Received[id].Add((method, args));
            if (method == RelayWire.Joined && from.HoldJoined is { } hold) await hold.Task;
        }
    }

    [Fact]
    public async Task A_creation_that_waited_on_the_room_while_its_player_left_is_refused_and_never_replayed()
    {
        var store = new MemoryRoomStore(new RelayOptions());
        var hub = new Hub();
        var ann = hub.Connect("ann");
        var bob = hub.Connect("bob");
        Assert.Null(await store.JoinRandomOrCreateAsync(ann.Caller, "Ann", 2));

        // Bob's entry holds the room while it is sent to him; Ann leaves, then asks for an object, both waiting behind it.
        bob.HoldJoined = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var bobJoins = store.JoinRandomOrCreateAsync(bob.Caller, "Bob", 2);
        var annLeaves = store.LeaveAsync(ann.Caller);
        var annCreates = store.InstantiateAsync(ann.Caller, "NetworkPlayer", RpcArgs.Encode(0f));
        Assert.False(annLeaves.IsCompleted || annCreates.IsCompleted);
        bob.HoldJoined.SetResult();
        await Task.WhenAll(bobJoins, annLeaves);

        Assert.Equal("not in a room", await annCreates);
        var carol = hub.Connect("carol");
        Assert.Null(await store.JoinRandomOrCreateAsync(carol.Caller, "Carol", 2));
        Assert.DoesNotContain(hub.Received["carol"], m => m.Method == RelayWire.Created);
        Assert.DoesNotContain(hub.Received["bob"], m => m.Method == RelayWire.Created);
        Assert.Equal(1, store.RoomCount);
    }
}
