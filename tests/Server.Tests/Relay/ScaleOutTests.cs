using EndlessDrive.Game.Race;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>Two relay processes on one Redis: players on either meet in one room and race; a dying process is taken over.</summary>
public class ScaleOutTests
{
    private static byte[] Args(params object[] v) => RpcArgs.Encode(v);

    private static async Task<(RelayClient, RelayEvent)> JoinAsync(Uri hub, string name)
    {
        var c = new RelayClient(new SignalRRelayTransport(hub, TimeSpan.FromSeconds(5)));
        c.Transport.Connect();
        await c.NextAsync(RelayEventKind.Connected);
        c.Transport.JoinRandomOrCreate(name, 2);
        return (c, await c.NextAsync(RelayEventKind.Joined));
    }

    [SkippableFact]
    public async Task Players_on_two_relay_processes_meet_in_one_room_and_see_each_others_calls_in_order()
    {
        ScaleOutFixture.RequireRedis();
        await using var f = new ScaleOutFixture();
        await f.StartRedisAsync();
        var (_, hub1) = await f.StartRelayAsync();
        var (_, hub2) = await f.StartRelayAsync();

        var (ann, joinedAnn) = await JoinAsync(hub1, "Ann");
        using (ann)
        {
            ann.Transport.Instantiate("NetworkPlayer", Args(0f));
            var annsView = (await ann.NextAsync(RelayEventKind.Created)).ViewId;
            ann.Transport.Call(annsView, "RPCInstantiate", Args(0, 0, "Ann", 2.5f));
            await ann.NextAsync(RelayEventKind.Call);

            var (bob, joinedBob) = await JoinAsync(hub2, "Bob");
            using (bob)
            {
                Assert.Equal(joinedAnn.Text, joinedBob.Text);
                Assert.Equal((1, 2), (joinedAnn.Actor, joinedBob.Actor));
                Assert.Equal("Bob", (await ann.NextAsync(RelayEventKind.PlayerEntered)).Text);
                // Bob, on the other process, gets Ann's buffered creation and announcement from Redis.
                Assert.Equal(annsView, (await bob.NextAsync(RelayEventKind.Created)).ViewId);
                Assert.Equal("RPCInstantiate", (await bob.NextAsync(RelayEventKind.Call)).Text);

                bob.Transport.Instantiate("NetworkPlayer", Args(0f));
                var bobsView = 0;
                while (bobsView == 0) bobsView = (await bob.NextAsync(RelayEventKind.Created)) is { Actor: 2 } mine ? mine.ViewId : 0;
                for (var i = 0; i < 20; i++)
                {
                    ann.Transport.Call(annsView, "Step", Args(i));
                    bob.Transport.Call(bobsView, "Step", Args(100 + i));
                }
                // A forged call across processes is refused there too.
                bob.Transport.Call(annsView, "RPCSetColorForButton", Args(0, true, "Ann"));
                Assert.Contains("belongs to player 1", (await bob.NextAsync(RelayEventKind.Refused)).Text);

                // Both see all 40 steps; a busy machine may take its time, so only a stall of 10 s fails.
                var (count, since) = (-1, DateTime.UtcNow);
                while (true)
                {
                    var now = (await ann.AllAsync(RelayEventKind.Call, 0)).Count(e => e.Text == "Step")
                        + (await bob.AllAsync(RelayEventKind.Call, 0)).Count(e => e.Text == "Step");
                    if (now >= 80 || DateTime.UtcNow - since > TimeSpan.FromSeconds(10)) break;
                    if (now != count) (count, since) = (now, DateTime.UtcNow);
                    await Task.Delay(20);
                }
                var atAnn = (await ann.AllAsync(RelayEventKind.Call)).Where(e => e.Text == "Step").ToList();
                var atBob = (await bob.AllAsync(RelayEventKind.Call)).Where(e => e.Text == "Step").ToList();
                Assert.Equal(40, atAnn.Count);
                Assert.Equal(atAnn.Select(e => e.Seq), atBob.Select(e => e.Seq));
                Assert.True(atAnn.Select(e => e.Seq).SequenceEqual(atAnn.Select(e => e.Seq).Order()), "calls out of the room's order");
                Assert.Equal(Enumerable.Range(0, 20), atBob.Where(e => e.Actor == 1).Select(e => RpcArgs.TryDecode(e.Data, out var v) ? (int)v[0] : -1));
            }
            Assert.Equal(2, (await ann.NextAsync(RelayEventKind.PlayerLeft)).Actor);
        }
        await Eventually(() => f.Redis!.GetDatabase().SetLength("relay:rooms") == 0);
    }

    [SkippableFact]
    public async Task When_a_relay_process_dies_its_players_leave_and_the_room_goes_on_for_the_other()
    {
        ScaleOutFixture.RequireRedis();
        await using var f = new ScaleOutFixture();
        await f.StartRedisAsync();
        var (first, hub1) = await f.StartRelayAsync();
        var (_, hub2) = await f.StartRelayAsync();
        var (ann, _) = await JoinAsync(hub1, "Ann");
        var (bob, joinedBob) = await JoinAsync(hub2, "Bob");
        using (bob)
        {
            ann.Transport.Instantiate("NetworkPlayer", Args(0f));
            await bob.NextAsync(RelayEventKind.Created);

            ScaleOutFixture.Kill(first);
            Assert.NotEqual("", (await ann.NextAsync(RelayEventKind.Disconnected)).Text);
            Assert.Equal(1, (await bob.NextAsync(RelayEventKind.PlayerLeft, 60)).Actor);

            // Ann comes back through the live process into the place she left, with none of her old objects.
            var (again, joinedAgain) = await JoinAsync(hub2, "Ann");
            using (again)
            {
                Assert.Equal((joinedBob.Text, 1), (joinedAgain.Text, joinedAgain.Actor));
                Assert.Empty(await again.AllAsync(RelayEventKind.Created));
            }
        }
        await Eventually(() => f.Redis!.GetDatabase().SetLength("relay:rooms") == 0);
    }

    private static async Task Eventually(Func<bool> condition, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition() && DateTime.UtcNow < until) await Task.Delay(50);
        Assert.True(condition(), "Redis still holds rooms");
    }

    [SkippableFact]
    public async Task A_room_closed_for_its_race_on_one_process_is_found_by_nobody_on_either_when_a_place_frees()
    {
        ScaleOutFixture.RequireRedis();
        await using var f = new ScaleOutFixture();
        await f.StartRedisAsync();
        var (_, hub1) = await f.StartRelayAsync();
        var (_, hub2) = await f.StartRelayAsync();

        var (ann, joinedAnn) = await JoinAsync(hub1, "Ann");
        var (bob, _) = await JoinAsync(hub2, "Bob");
        using (ann)
        {
            ann.Transport.CloseRoom();
            // Ann's requests are handled in order: her object's creation answered, the room is closed.
            ann.Transport.Instantiate("NetworkPlayer", Args(0f));
            await ann.NextAsync(RelayEventKind.Created);
            bob.Dispose();
            await ann.NextAsync(RelayEventKind.PlayerLeft);
            foreach (var hub in new[] { hub1, hub2 })
            {
                var (carol, joinedCarol) = await JoinAsync(hub, "Carol");
                using (carol)
                {
                    Assert.NotEqual(joinedAnn.Text, joinedCarol.Text);
                    Assert.DoesNotContain(joinedCarol.Members, m => m.NickName == "Ann");
                }
            }
        }
    }
}
