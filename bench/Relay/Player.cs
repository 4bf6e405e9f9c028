using System.Diagnostics;
using EndlessDrive.Game.Race;

namespace EndlessDrive.RelayBench;

/// <summary>
/// One benchmark player over the game's own relay client: it joins, creates its race object, sends
/// the race's calls, and checks the stream it receives from its opponent for loss, duplicates and order,
/// and every creation and call it receives for the room's order numbers rising.
/// </summary>
internal sealed class Player(int index, IRelayTransport transport)
{
    public readonly int Index = index;
    public readonly IRelayTransport Transport = transport;
    public readonly List<double> LatenciesMs = new();
    public int Actor, ViewId, OpponentActor;
    public string Room = "";
    public bool Connected, Joined, Created, Gone;
    public string? Problem;
    public const string WarmUp = "RPCWarmUp";
    public int Received, Duplicated, Reordered, OutOfOrder, Refused, WarmedUp;
    private int lastSeen = -1;
    private long lastOrder;
    private readonly HashSet<int> seen = new();

    public void Drain()
    {
        while (Transport.TryTake(out var e))
        {
            switch (e.Kind)
            {
                case RelayEventKind.Connected: Connected = true; break;
                case RelayEventKind.Disconnected: Gone = true; Problem ??= e.Text; break;
                case RelayEventKind.Joined:
                    (Joined, Actor, Room) = (true, e.Actor, e.Text);
                    foreach (var m in e.Members) if (m.Actor != Actor) OpponentActor = m.Actor;
                    break;
                case RelayEventKind.PlayerEntered: OpponentActor = e.Actor; break;
                case RelayEventKind.Created:
                    InOrder(e);
                    if (e.Actor == Actor) (Created, ViewId) = (true, e.ViewId);
                    break;
                case RelayEventKind.Refused: Refused++; Problem ??= e.Text; break;
                case RelayEventKind.Call:
                    InOrder(e);
                    if (e.Text == "RPCStep" && e.Actor != Actor) OnStep(e);
                    else if (e.Text == WarmUp && e.Actor != Actor) WarmedUp++;
                    break;
            }
        }
    }

    /// <summary>The room numbers what it passes on; a number not above the last one is out of the room's order.</summary>
    private void InOrder(RelayEvent e)
    {
        if (e.Seq <= lastOrder)
        {
            OutOfOrder++;
            Problem ??= $"room order {e.Seq} after {lastOrder}";
        }
        lastOrder = Math.Max(lastOrder, e.Seq);
    }

    private void OnStep(RelayEvent e)
    {
        if (!RpcArgs.TryDecode(e.Data, out var v) || v is not [int k, int hi, int lo]) return;
        Received++;
        if (!seen.Add(k)) Duplicated++;
        else if (k < lastSeen) Reordered++;
        lastSeen = Math.Max(lastSeen, k);
        var sent = ((long)hi << 32) | (uint)lo;
        LatenciesMs.Add(Stopwatch.GetElapsedTime(sent, e.ReceivedAt).TotalMilliseconds);
    }

    public void SendStep(int k)
    {
        var now = Stopwatch.GetTimestamp();
        Transport.Call(ViewId, "RPCStep", RpcArgs.Encode(k, (int)(now >> 32), (int)(now & 0xFFFFFFFF)));
    }
}
