/*
 * Tests how windows agree on a relay, over real sockets on this machine. EmbeddedRelay supplies an
 * address, SignalRRelayTransport connects to it, and Joined drives a transport until it is in a
 * room. One test lets two windows race for the same port, the other gives a configured address and
 * checks that the port stays closed.
 */
using System.Net;
using System.Net.Sockets;
using EndlessDrive.Desktop.Services;
using EndlessDrive.Desktop.Tests.Support;
using EndlessDrive.Game;
using EndlessDrive.Game.Race;

namespace EndlessDrive.Desktop.Tests;

/// <summary>The relay a window hosts or finds when none is configured.</summary>
public class EmbeddedRelayTests
{
    [Fact]
    public async Task Of_two_windows_looking_at_once_one_hosts_and_both_reach_one_relay()
    {
        var settings = new RaceSettings { Port = FreePort.Next() };
        await using var first = new EmbeddedRelay(settings);
        await using var second = new EmbeddedRelay(settings);
        // Both calls are started before either is awaited, so they really compete for the one port
        // they share.
        var hubs = await Task.WhenAll(first.AddressAsync(default), second.AddressAsync(default));
        Assert.Equal(hubs[0], hubs[1]);

        var a = new SignalRRelayTransport(hubs[0], TimeSpan.FromSeconds(5));
        var b = new SignalRRelayTransport(hubs[1], TimeSpan.FromSeconds(5));
        a.Connect();
        b.Connect();
        var (ja, jb) = (await Joined(a, "Ann"), await Joined(b, "Bob"));
        Assert.Equal(ja.Text, jb.Text);
        // Either window may join first, so the actor numbers are sorted before they are compared.
        Assert.Equal([1, 2], new[] { ja.Actor, jb.Actor }.Order());
        a.Disconnect();
        b.Disconnect();
    }

    [Fact]
    public async Task A_configured_relay_is_used_as_it_stands_and_nothing_is_hosted()
    {
        var port = FreePort.Next();
        await using var relay = new EmbeddedRelay(new RaceSettings { Url = "http://192.168.1.20:5480/race", Port = port });
        Assert.Equal(new Uri("http://192.168.1.20:5480/race"), await relay.AddressAsync(default));
        // A refused connection on the loopback address shows that nothing listens on the port.
        using var probe = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => probe.ConnectAsync(IPAddress.Loopback, port));
    }

    private static async Task<RelayEvent> Joined(IRelayTransport t, string name)
    {
        // Given up only when no event at all has come for half a minute.
        var (asked, events) = (false, 0);
        var watch = new Progress(() => events, TimeSpan.FromSeconds(30));
        while (!watch.Stalled())
        {
            while (t.TryTake(out var e))
            {
                events++;
                if (e.Kind == RelayEventKind.Connected && !asked)
                {
                    // Asked only after Connected has arrived, and only once, even if that event
                    // comes again.
                    t.JoinRandomOrCreate(name, 2);
                    asked = true;
                }
                if (e.Kind == RelayEventKind.Joined) return e;
                // A lost connection fails the test at once and does not wait for the stall limit.
                Assert.NotEqual(RelayEventKind.Disconnected, e.Kind);
            }
            await Task.Delay(5);
        }
        throw new TimeoutException(name + " did not join");
    }
}
