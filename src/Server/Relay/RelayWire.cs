namespace EndlessDrive.Server.Relay;

/// <summary>
/// The relay's wire: the hub's path and the methods it calls on clients. Every argument is a plain
/// value (text, integer, bytes, arrays of them), so the MessagePack protocol needs no shared types.
/// </summary>
public static class RelayWire
{
    public const string Path = "/race";

    /// <summary>(room, local actor, max players, member actors, member names, room order so far)</summary>
    public const string Joined = "Joined";
    /// <summary>(actor, nickname)</summary>
    public const string Entered = "Entered";
    /// <summary>(actor)</summary>
    public const string Left = "Left";
    /// <summary>(order, owner actor, view id, template, data)</summary>
    public const string Created = "Created";
    /// <summary>(order, sender actor, view id, method, args)</summary>
    public const string Call = "Call";
    /// <summary>(reason) a request was refused; the connection stays.</summary>
    public const string Refused = "Refused";
    /// <summary>(reason) the relay is about to end this connection.</summary>
    public const string Closing = "Closing";
}
