using EndlessDrive.Game.Race;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>Rooms on a real relay with real clients: matchmaking, the buffered order, leavers, disposal.</summary>
public class RelayRoomTests
{
    private static byte[] Args(params object[] values) => RpcArgs.Encode(values);

    [Fact]
    public async Task Fill_room_matchmaking_pairs_players_and_numbers_them_from_one()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, joinedA) = await relay.JoinAsync("Ann");
        var (b, joinedB) = await relay.JoinAsync("Bob");
        var (c, joinedC) = await relay.JoinAsync("Cid");
        using (a) using (b) using (c)
        {
            Assert.Equal((1, 2), (joinedA.Actor, joinedB.Actor));
            Assert.Equal(joinedA.Text, joinedB.Text);
            Assert.Equal([new RoomMember(1, "Ann"), new RoomMember(2, "Bob")], joinedB.Members);
            Assert.NotEqual(joinedA.Text, joinedC.Text);
            Assert.Equal(1, joinedC.Actor);
            var entered = await a.NextAsync(RelayEventKind.PlayerEntered);
            Assert.Equal((2, "Bob"), (entered.Actor, entered.Text));
            Assert.Equal(2, relay.Rooms.RoomCount);
        }
    }

    [Fact]
    public async Task A_late_joiner_gets_the_buffered_creations_and_calls_in_server_order_with_the_sender_stamped()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, _) = await relay.JoinAsync("Ann");
        using (a)
        {
            a.Transport.Instantiate("NetworkPlayer", Args(0f));
            var created = await a.NextAsync(RelayEventKind.Created);
            for (var i = 0; i < 5; i++) a.Transport.Call(created.ViewId, "Step", Args(i));
            var live = new List<RelayEvent>();
            for (var i = 0; i < 5; i++) live.Add(await a.NextAsync(RelayEventKind.Call));

            var (b, joined) = await relay.JoinAsync("Bob");
            using (b)
            {
                var replayed = await b.NextAsync(RelayEventKind.Created);
                Assert.Equal((created.ViewId, 1, "NetworkPlayer"), (replayed.ViewId, replayed.Actor, replayed.Text));
                var calls = new List<RelayEvent>();
                for (var i = 0; i < 5; i++) calls.Add(await b.NextAsync(RelayEventKind.Call));
                Assert.Equal(live.Select(e => e.Seq), calls.Select(e => e.Seq));
                Assert.True(calls.Select(e => e.Seq).SequenceEqual(calls.Select(e => e.Seq).Order()));
                Assert.All(calls, e => Assert.Equal(1, e.Actor));
                Assert.Equal([0, 1, 2, 3, 4], calls.Select(e => RpcArgs.TryDecode(e.Data, out var v) ? (int)v[0] : -1));
                Assert.Equal(calls[^1].Seq, joined.Seq);
            }
        }
    }

    [Fact]
    public async Task A_leavers_objects_and_calls_are_dropped_the_others_told_and_the_freed_place_refilled()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, _) = await relay.JoinAsync("Ann");
        var (b, _) = await relay.JoinAsync("Bob");
        using (a)
        {
            a.Transport.Instantiate("NetworkPlayer", Args(0f));
            b.Transport.Instantiate("NetworkPlayer", Args(0f));
            await b.NextAsync(RelayEventKind.Created);
            await b.NextAsync(RelayEventKind.Created);
            var bView = b.Seen.Single(e => e.Kind == RelayEventKind.Created && e.Actor == 2);
            b.Transport.Call(bView.ViewId, "Ready", Args(true));
            await a.NextAsync(RelayEventKind.Call);
            b.Dispose();

            Assert.Equal(2, (await a.NextAsync(RelayEventKind.PlayerLeft)).Actor);
            var (c, joined) = await relay.JoinAsync("Cid");
            using (c)
            {
                Assert.Equal(2, joined.Actor);
                Assert.Equal([new RoomMember(1, "Ann"), new RoomMember(2, "Cid")], joined.Members);
                var replay = (await c.AllAsync(RelayEventKind.Created)).Concat(await c.AllAsync(RelayEventKind.Call, 0)).ToList();
                Assert.Single(replay);
                Assert.Equal(1, replay[0].Actor);
            }
        }
    }

    [Fact]
    public async Task A_room_goes_when_its_last_player_leaves()
    {
        await using var relay = await RelayFixture.StartAsync();
        var (a, _) = await relay.JoinAsync("Ann");
        var (b, _) = await relay.JoinAsync("Bob");
        a.Transport.Leave();
        b.Dispose();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (relay.Rooms.RoomCount > 0 && DateTime.UtcNow < until) await Task.Delay(10);
        Assert.Equal(0, relay.Rooms.RoomCount);
        a.Dispose();
    }
}
