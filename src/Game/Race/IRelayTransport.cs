namespace EndlessDrive.Game.Race;

/// <summary>
/// One client's connection to a race relay: requests go out at once, what the relay sends comes
/// back as <see cref="RelayEvent"/>s that any thread may queue and the main thread takes.
/// </summary>
public interface IRelayTransport
{
    /// <summary>Starts a new connection; a connected or disconnected event follows.</summary>
    void Connect();
    void JoinRandomOrCreate(string nickName, int maxPlayers);
    void Instantiate(string templateName, byte[] data);
    void Call(int viewId, string method, byte[] args);
    /// <summary>Closes the room for good: matchmaking no longer finds it; the players in it stay.</summary>
    void CloseRoom();
    void Leave();
    /// <summary>Ends the connection; a disconnected event follows unless none was open.</summary>
    void Disconnect();
    bool TryTake(out RelayEvent relayEvent);
}

public enum RelayEventKind { Connected, Disconnected, Joined, PlayerEntered, PlayerLeft, Created, Call, Refused }

/// <summary>A player in a room as the relay announces it.</summary>
public readonly record struct RoomMember(int Actor, string NickName);

/// <summary>
/// Something the relay told this client. <see cref="Seq"/> is the room's server order of created
/// objects and calls; <see cref="Actor"/> is the sender the relay stamped (for joined: the local actor).
/// </summary>
public sealed record RelayEvent(RelayEventKind Kind)
{
    public long Seq { get; init; }
    public int Actor { get; init; }
    public int ViewId { get; init; }
    /// <summary>The method, template, room name, nickname or reason, by kind.</summary>
    public string Text { get; init; } = "";
    public byte[] Data { get; init; } = [];
    public int MaxPlayers { get; init; }
    public bool IsVisible { get; init; }
    public RoomMember[] Members { get; init; } = [];
    /// <summary>When this client got it (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), for measuring the relay.</summary>
    public long ReceivedAt { get; init; } = System.Diagnostics.Stopwatch.GetTimestamp();
}
