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

            // Calls of 4 kB each until the relay gives the stuck member up; the sender reads its own.
            var payload = new byte[4000];
            var sent = 0;
            var left = Task.Run(() => sender.NextAsync(RelayEventKind.PlayerLeft, 120));
            while (!left.IsCompleted && sent < 20000)
            {
                for (var i = 0; i < 50; i++, sent++) sender.Transport.Call(view, "Step", payload);
                await Task.WhenAny(left, Task.Delay(20));
            }
            Assert.True(left.IsCompleted, $"the stuck member was still in the room after {sent} calls of 4 kB");
            Assert.Equal(2, (await left).Actor);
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
