/*
 * Applies the relay's queued events to the client, one at a time in arrival order. Each handler
 * first checks the connection state or the current room, so an event that no longer fits is
 * dropped. State, room and views are updated before the targets are notified, which lets a
 * callback read the new situation or send its next request at once. Creations fill the view table
 * that later calls look their object up in, and both pass through Fresh, which shares one order
 * counter.
 */
namespace EndlessDrive.Game.Race;

// What the relay sent, applied on the main thread.
public sealed partial class NetworkClient
{
    public void Poll()
    {
        // Runs until the queue is empty, so an answer queued while a callback is running is
        // handled in the same Poll.
        while (transport.TryTake(out var e))
        {
            switch (e.Kind)
            {
                case RelayEventKind.Connected: OnConnected(); break;
                case RelayEventKind.Disconnected: OnDisconnected(e.Text); break;
                case RelayEventKind.Joined: OnJoined(e); break;
                case RelayEventKind.PlayerEntered: OnEntered(e); break;
                case RelayEventKind.PlayerLeft: OnLeft(e.Actor); break;
                case RelayEventKind.Created: OnCreated(e); break;
                case RelayEventKind.Call: OnCall(e); break;
                case RelayEventKind.Refused: Log.Error($"Race: the relay refused a request: {e.Text}"); break;
            }
        }
    }

    private void OnConnected()
    {
        if (State != NetworkState.Connecting) return;
        Enter(NetworkState.Lobby);
        Log.Info("Race: connected to the relay.");
        Notify(t => t.OnConnectedToServer());
    }

    private void OnDisconnected(string cause)
    {
        if (State == NetworkState.Disconnected) return;
        ForgetRoom();
        Enter(NetworkState.Disconnected);
        Log.Info($"Race: disconnected: {cause}");
        Notify(t => t.OnDisconnected(cause));
    }

    private void OnJoined(RelayEvent e)
    {
        // An answer that comes after LeaveRoom is ignored, as that already moved the state back to
        // Lobby.
        if (State != NetworkState.Joining) return;
        var room = new RoomInfo(e.Text, e.MaxPlayers, e.IsVisible);
        foreach (var m in e.Members) room.Add(m.Actor, m.NickName);
        CurrentRoom = room;
        LocalActorNumber = e.Actor;
        // Each room numbers its own events. Keeping 12 from the last room would make Fresh reject
        // the first twelve of this one.
        lastOrder = 0;
        Enter(NetworkState.InRoom);
        Log.Info($"Race: joined room {room.Name} as player {e.Actor} of {room.PlayerCount}.");
        Notify(t => t.OnJoinedRoom());
    }

    private void OnEntered(RelayEvent e)
    {
        if (CurrentRoom is not { } room) return;
        room.Add(e.Actor, e.Text);
        Notify(t => t.OnPlayerEnteredRoom(e.Actor, e.Text));
    }

    /// <summary>A leaver's networked objects go with them, as the relay dropped their buffered creations.</summary>
    private void OnLeft(int actor)
    {
        if (CurrentRoom is not { } room) return;
        room.Remove(actor);
        // Walks a copy because the loop removes entries from the table.
        foreach (var (id, view) in views.ToArray())
        {
            if (view.OwnerActorNr != actor) continue;
            views.Remove(id);
            EngineObject.Destroy(view.gameObject);
        }
        Notify(t => t.OnPlayerLeftRoom(actor));
    }

    /// <summary>The room's order: what was replayed to a late joiner may come again live; it is applied once.</summary>
    private bool Fresh(RelayEvent e)
    {
        // After 5, an event numbered 3 or 5 is refused and 6 or 8 is applied; gaps are accepted.
        // An event numbered 0 has no place in the order and passes without moving the counter.
        if (e.Seq != 0 && e.Seq <= lastOrder) return false;
        lastOrder = Math.Max(lastOrder, e.Seq);
        return true;
    }

    private void OnCreated(RelayEvent e)
    {
        // The state is tested first, so an event dropped outside a room does not advance the
        // order. One that passes counts as seen even if a check below rejects it.
        if (State != NetworkState.InRoom || !Fresh(e)) return;
        if (!templates.TryGetValue(e.Text, out var template))
        {
            Log.Error($"Race: the relay asked for an unknown object {e.Text}; it is ignored.");
            return;
        }
        // The data must be exactly seven floats in the order Instantiate packs them: position x,
        // y, z, then rotation x, y, z, w.
        if (!RpcArgs.TryDecode(e.Data, out var v) || v is not [float x, float y, float z, float qx, float qy, float qz, float qw])
        {
            Log.Error($"Race: a damaged creation of {e.Text} from player {e.Actor} is ignored.");
            return;
        }
        var copy = EngineObject.Instantiate(template, new Vector3(x, y, z), new Quaternion(qx, qy, qz, qw));
        var view = copy.GetComponent<NetworkView>() ?? copy.AddComponent<NetworkView>();
        view.ViewId = e.ViewId;
        view.OwnerActorNr = e.Actor;
        // The local player's own object also arrives this way, and the actor number on the event
        // is what makes it theirs; RpcAllBuffered refuses views without this mark.
        view.IsMine = e.Actor == LocalActorNumber;
        views[e.ViewId] = view;
    }

    private void OnCall(RelayEvent e)
    {
        if (State != NetworkState.InRoom || !Fresh(e)) return;
        // The creation must have been applied before the call, which the room's order provides.
        // The lookup fails once the owner has left, since OnLeft removed the view.
        if (!views.TryGetValue(e.ViewId, out var view) || !view.Alive())
        {
            Log.Error($"Race: {e.Text} for an object that is not here (view {e.ViewId}) is ignored.");
            return;
        }
        // The relay lets only an owner call for its view; a call stamped otherwise is not trusted.
        if (e.Actor != view.OwnerActorNr) return;
        if (!RpcArgs.TryDecode(e.Data, out var args))
        {
            Log.Error($"Race: a damaged {e.Text} from player {e.Actor} is ignored.");
            return;
        }
        view.Deliver(e.Text, args, e.Actor);
    }
}
