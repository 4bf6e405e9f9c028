namespace EndlessDrive.Game.Race;

/// <summary>
/// The room-based realtime networking service the race is played over. Every operation is asked on
/// the main thread and answers later through <see cref="INetworkCallbacks"/>, delivered between
/// frames by <see cref="Poll"/>.
/// </summary>
public interface INetworkService
{
    /// <summary>True while any connection exists (also while it is being made).</summary>
    bool IsConnected { get; }

    /// <summary>True when room operations may be sent: connected to the relay, in its lobby or in a room.</summary>
    bool IsConnectedAndReady { get; }

    string NickName { get; set; }

    /// <summary>The local player's actor number in the current room; 0 outside a room.</summary>
    int LocalActorNumber { get; }

    /// <summary>The room the local player is in, or null.</summary>
    RoomInfo? CurrentRoom { get; }

    /// <summary>Connects with the deploy settings; later either connected or disconnected is reported.</summary>
    bool ConnectUsingSettings();

    /// <summary>Joins an open room that has a free place or creates one; later joined (or disconnected) is reported.</summary>
    bool JoinRandomOrCreateRoom(RoomSettings settings);

    /// <summary>Asks for a networked copy of a registered template on every client of the room, owned by the local player.</summary>
    void Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0);

    /// <summary>Sends a remote call through the relay to every client of the room, the sender included; the room keeps it for later joiners.</summary>
    void RpcAllBuffered(NetworkView view, string method, params object[] args);

    /// <summary>Closes the current room for good (no longer open nor listed): nobody new may enter it.</summary>
    void CloseRoom();

    void LeaveRoom(bool becomeInactive);

    /// <summary>Ends the connection; the disconnected event follows.</summary>
    void Disconnect();

    /// <summary>Makes a template available to networked creation under its name.</summary>
    void RegisterTemplate(string name, GameObject template);

    void AddCallbackTarget(INetworkCallbacks target);
    void RemoveCallbackTarget(INetworkCallbacks target);

    /// <summary>Delivers what the relay sent since the last call; the engine's main thread calls it once per frame.</summary>
    void Poll();
}

/// <summary>What the service reports; every call comes on the main thread.</summary>
public interface INetworkCallbacks
{
    void OnConnectedToServer();
    void OnJoinedRoom();
    void OnPlayerEnteredRoom(int actorNumber, string nickName);
    void OnPlayerLeftRoom(int actorNumber);
    void OnDisconnected(string cause);
}

/// <summary>Options of a room the local player asks for.</summary>
public readonly record struct RoomSettings(int MaxPlayers, bool IsVisible = true, bool IsOpen = true);

/// <summary>The room the local player is in, as the relay described it.</summary>
public sealed class RoomInfo(string name, int maxPlayers, bool isVisible)
{
    private readonly SortedDictionary<int, string> players = new();

    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsVisible => isVisible && !IsClosed;
    /// <summary>Closed for its race: no longer open to newcomers nor listed.</summary>
    public bool IsClosed { get; internal set; }
    public int PlayerCount => players.Count;
    public IReadOnlyDictionary<int, string> Players => players;

    internal void Add(int actor, string nickName) => players[actor] = nickName;
    internal void Remove(int actor) => players.Remove(actor);
}
