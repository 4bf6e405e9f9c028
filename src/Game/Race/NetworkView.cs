namespace EndlessDrive.Game.Race;

/// <summary>
/// The network identity of a networked object: its view id, its owner and whether the local player
/// owns it. Remote calls for the view are handed to every <see cref="NetworkBehaviour"/> on the object.
/// </summary>
public sealed class NetworkView : Component
{
    private readonly List<NetworkBehaviour> receivers = new();

    public int ViewId { get; internal set; }
    public int OwnerActorNr { get; internal set; }
    public bool IsMine { get; internal set; }

    internal void Deliver(string method, object[] args, int sender)
    {
        receivers.Clear();
        gameObject.GetComponents(receivers);
        foreach (var r in receivers) r.OnRemoteCall(method, args, sender);
    }
}

/// <summary>A component of a networked object, reached by the remote calls of its view.</summary>
public abstract class NetworkBehaviour : Component
{
    private NetworkView? view;

    public NetworkView networkView => view ??= GetComponent<NetworkView>() ?? throw new InvalidOperationException("a networked object carries a NetworkView");

    /// <summary>A remote call arrived in the relay's order; <paramref name="sender"/> is the actor the relay stamped.</summary>
    protected internal abstract void OnRemoteCall(string method, object[] args, int sender);
}

/// <summary>A component that hears the networking service's events while it lives.</summary>
public abstract class NetworkCallbacks : Component, INetworkCallbacks
{
    protected override void Awake() => RaceNetwork.Service.AddCallbackTarget(this);

    protected override void OnDestroy() => RaceNetwork.Service.RemoveCallbackTarget(this);

    public virtual void OnConnectedToServer() { }
    public virtual void OnJoinedRoom() { }
    public virtual void OnPlayerEnteredRoom(int actorNumber, string nickName) { }
    public virtual void OnPlayerLeftRoom(int actorNumber) { }
    public virtual void OnDisconnected(string cause) { }
}
