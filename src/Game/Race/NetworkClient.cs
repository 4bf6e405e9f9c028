namespace EndlessDrive.Game.Race;

/// <summary>
/// The networking service over one relay connection. The connection is an explicit state
/// (<see cref="NetworkState"/>); what the relay sends is applied on the main thread in
/// <see cref="Poll"/>: rooms and players, networked copies of registered templates, remote calls
/// in the relay's order handed to the views they address.
/// </summary>
public sealed partial class NetworkClient(IRelayTransport transport) : INetworkService
{
    private readonly List<INetworkCallbacks> targets = new();
    private readonly List<INetworkCallbacks> notifying = new();
    private readonly Dictionary<string, GameObject> templates = new();
    private readonly Dictionary<int, NetworkView> views = new();
    private long lastOrder;

    public NetworkState State { get; private set; } = NetworkState.Disconnected;
    public bool IsConnected => State != NetworkState.Disconnected;
    public bool IsConnectedAndReady => State is NetworkState.Lobby or NetworkState.InRoom;
    public string NickName { get; set; } = "";
    public int LocalActorNumber { get; private set; }
    public RoomInfo? CurrentRoom { get; private set; }

    /// <summary>The views of networked objects alive on this client, by view id.</summary>
    public IReadOnlyDictionary<int, NetworkView> Views => views;

    public bool ConnectUsingSettings()
    {
        if (State != NetworkState.Disconnected) return false;
        // What an ended connection still had queued belongs to it, not to this one.
        while (transport.TryTake(out _)) { }
        Enter(NetworkState.Connecting);
        transport.Connect();
        return true;
    }

    public bool JoinRandomOrCreateRoom(RoomSettings settings)
    {
        if (State != NetworkState.Lobby) return false;
        Enter(NetworkState.Joining);
        transport.JoinRandomOrCreate(NickName, settings.MaxPlayers);
        return true;
    }

    public void Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (State != NetworkState.InRoom)
        {
            Log.Error($"Race: cannot create {templateName} outside a room.");
            return;
        }
        transport.Instantiate(templateName, RpcArgs.Encode(position.X, position.Y, position.Z, rotation.X, rotation.Y, rotation.Z, rotation.W));
    }

    public void RpcAllBuffered(NetworkView view, string method, params object[] args)
    {
        if (State != NetworkState.InRoom || !view.IsMine)
        {
            Log.Error($"Race: {method} not sent: {(view.IsMine ? "not in a room" : "the object belongs to another player")}.");
            return;
        }
        transport.Call(view.ViewId, method, RpcArgs.Encode(args));
    }

    public void CloseRoom()
    {
        if (State != NetworkState.InRoom || CurrentRoom is not { } room || room.IsClosed) return;
        room.IsClosed = true;
        transport.CloseRoom();
    }

    public void LeaveRoom(bool becomeInactive)
    {
        if (State != NetworkState.InRoom && State != NetworkState.Joining) return;
        transport.Leave();
        ForgetRoom();
        Enter(NetworkState.Lobby);
    }

    public void Disconnect()
    {
        if (State == NetworkState.Disconnected) return;
        transport.Disconnect();
    }

    public void RegisterTemplate(string name, GameObject template) => templates[name] = template;

    public void AddCallbackTarget(INetworkCallbacks target)
    {
        if (!targets.Contains(target)) targets.Add(target);
    }

    public void RemoveCallbackTarget(INetworkCallbacks target) => targets.Remove(target);

    private void Enter(NetworkState next) => State = next;

    private void ForgetRoom()
    {
        CurrentRoom = null;
        LocalActorNumber = 0;
        views.Clear();
    }

    /// <summary>Runs <paramref name="call"/> on every target, over a copy so a handler may remove itself.</summary>
    private void Notify(Action<INetworkCallbacks> call)
    {
        notifying.Clear();
        notifying.AddRange(targets);
        foreach (var t in notifying)
        {
            try { call(t); }
            catch (Exception e) { Log.Exception(e, $"{t.GetType().Name} network event"); }
        }
    }
}

/// <summary>Where the connection to the relay stands.</summary>
public enum NetworkState { Disconnected, Connecting, Lobby, Joining, InRoom }
