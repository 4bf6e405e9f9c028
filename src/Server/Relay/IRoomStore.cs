using Microsoft.AspNetCore.SignalR;

namespace EndlessDrive.Server.Relay;

/// <summary>The connection a request came on, and the hub's ways to reach clients and groups.</summary>
public readonly record struct RelayCaller(string ConnectionId, IHubCallerClients Clients, IGroupManager Groups);

/// <summary>
/// Where the relay keeps its rooms: matchmaking, actor numbers, networked objects and their owners,
/// and the buffered creations and calls in the room's order. Every operation sends what it causes to
/// the room before it returns, so the order the room gives is the order its members receive.
/// Requests are checked by the hub first (names and sizes); the store checks membership and ownership.
/// </summary>
public interface IRoomStore
{
    /// <returns>null when joined, else the reason for the refusal.</returns>
    Task<string?> JoinRandomOrCreateAsync(RelayCaller caller, string nickName, int maxPlayers);

    /// <returns>null when created, else the reason for the refusal.</returns>
    Task<string?> InstantiateAsync(RelayCaller caller, string template, byte[] data);

    /// <returns>null when sent, else the reason for the refusal.</returns>
    Task<string?> CallAsync(RelayCaller caller, int viewId, string method, byte[] args);

    /// <summary>Takes the caller out of its room, if any: its objects and buffered calls go, the others are told.</summary>
    Task LeaveAsync(RelayCaller caller);

    /// <summary>
    /// Closes the caller's room for good: it is no longer found by matchmaking, whoever leaves it;
    /// the players in it stay. The race asks for it when its countdown starts.
    /// </summary>
    /// <returns>null when closed (or already closed), else the reason for the refusal.</returns>
    Task<string?> CloseAsync(RelayCaller caller);

    /// <summary>Rooms alive now (in this store's view).</summary>
    int RoomCount { get; }
}
