using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using EndlessDrive.Game.Race;
using MessagePack;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>
/// A member that never reads what the relay sends it cannot make a relay process on Redis hold ever
/// more for it: once its sends back up, it leaves its room and the others are told.
/// </summary>
public class RedisSlowReaderTests
{
    private const int MaxCalls = 20000;
    private static readonly TimeSpan Stall = TimeSpan.FromSeconds(15);

    [SkippableFact]
    public async Task A_member_that_stops_reading_leaves_its_room_and_the_other_is_told()
    {
        ScaleOutFixture.RequireRedis();
        await using var f = new ScaleOutFixture();
        await f.StartRedisAsync();
        var (_, hub) = await f.StartRelayAsync("--Relay:Burst", "100000", "--Relay:RequestsPerSecond", "100000",
            "--Relay:MaxBufferedPerPlayer", "100000");

        var sender = new RelayClient(new SignalRRelayTransport(hub, TimeSpan.FromSeconds(10)));
        using (sender)
        {
            sender.Transport.Connect();
            await sender.NextAsync(RelayEventKind.Connected, 15);
            sender.Transport.JoinRandomOrCreate("Ann", 2);
            await sender.NextAsync(RelayEventKind.Joined, 15);
            sender.Transport.Instantiate("NetworkPlayer", [1]);
            var view = (await sender.NextAsync(RelayEventKind.Created, 15)).ViewId;

            using var stuck = await NonReaderAsync(hub, "Stuck");
            Assert.Equal(2, (await sender.NextAsync(RelayEventKind.PlayerEntered, 15)).Actor);

            // Calls of 4 kB each until the relay gives the stuck member up; the sender reads its own, and
            // the test fails only when they stop coming for Stall with the stuck member still in the room.
            var payload = new byte[4000];
            var (sent, echoed, since) = (0, 0, DateTime.UtcNow);
            while (true)
            {
                var seen = await sender.AllAsync(RelayEventKind.Call, 0);
                if (sender.Seen.FirstOrDefault(e => e.Kind == RelayEventKind.PlayerLeft) is { } left)
                {
                    Assert.Equal(2, left.Actor);
                    // Given up for backing up, not for some later time-out after everything was sent.
                    Assert.True(sent < MaxCalls, $"the stuck member left only after all {sent} calls");
                    break;
                }
                if (seen.Count != echoed) (echoed, since) = (seen.Count, DateTime.UtcNow);
                else if (DateTime.UtcNow - since > Stall) Assert.Fail($"the stuck member is still in the room after {sent} calls of 4 kB, {echoed} came back");
                // Keep a few hundred calls in flight, up to far more than the relay holds for one connection.
                if (sent < MaxCalls && sent - echoed < 400)
                    for (var i = 0; i < 50; i++, sent++) sender.Transport.Call(view, "Step", payload);
                await Task.Delay(10);
            }
        }
    }

    /// <summary>Joins a two-player room over a raw WebSocket and then never reads again.</summary>
    private static async Task<ClientWebSocket> NonReaderAsync(Uri hub, string name)
    {
        var ws = new ClientWebSocket();
        await ws.ConnectAsync(new UriBuilder(hub) { Scheme = "ws" }.Uri, CancellationToken.None);
        await ws.SendAsync(Encoding.UTF8.GetBytes("{\"protocol\":\"messagepack\",\"version\":1}\u001e"), WebSocketMessageType.Text, true, CancellationToken.None);
        var answer = new byte[256];
        await ws.ReceiveAsync(answer, CancellationToken.None);
        await ws.SendAsync(Invocation("JoinRandomOrCreate", name, 2), WebSocketMessageType.Binary, true, CancellationToken.None);
        return ws;
    }

    /// <summary>A hub invocation in the MessagePack protocol: [1, headers, no id, target, arguments, stream ids], length first.</summary>
    private static byte[] Invocation(string target, string name, int max)
    {
        var body = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(body);
        w.WriteArrayHeader(6);
        w.Write(1);
        w.WriteMapHeader(0);
        w.WriteNil();
        w.Write(target);
        w.WriteArrayHeader(2);
        w.Write(name);
        w.Write(max);
        w.WriteArrayHeader(0);
        w.Flush();
        var frame = new List<byte>();
        for (var n = (uint)body.WrittenCount; ; n >>= 7)
        {
            if (n < 0x80) { frame.Add((byte)n); break; }
            frame.Add((byte)(n & 0x7F | 0x80));
        }
        frame.AddRange(body.WrittenSpan.ToArray());
        return frame.ToArray();
    }
}
