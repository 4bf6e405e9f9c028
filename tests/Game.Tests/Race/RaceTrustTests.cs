using EndlessDrive.Game.Race;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Race;

/// <summary>
/// The race against an opponent who speaks the relay's wire itself, over real SignalR connections:
/// what the relay stamped is the truth, a room races once, and every race ends in its result.
/// The local player "Ann" is the room's first player (first car), the opponent the second.
/// </summary>
public class RaceTrustTests
{
    /// <summary>Ann drives the dearest car, so a rival's car can be slower than hers.</summary>
    private static (RaceWorld World, WireOpponent Rival) Paired(RelayHost relay, string rival = "Mallory")
    {
        var w = relay.World();
        Prefs.SetInt("selectedCar", GameManager._carPrices!.Length - 1);
        w.EnterName("Ann");
        w.Await(() => w.M.State == LobbyState.Lobby, "connected");
        w.FindRace();
        w.Await(() => w.Net.CurrentRoom != null, "joined");
        var r = new WireOpponent(relay.Connection(), rival).Join();
        w.Await(() => w.M.carTxtFirst.text == "Ann", "Ann's own announcement");
        r.Create();
        return (w, r);
    }

    private static int Lines(RaceWorld w, string text) => w.Host.LogLines.Lines.Count(l => l.Line.Contains(text, StringComparison.Ordinal));

    [Fact]
    public async Task Calls_naming_the_other_players_car_or_button_are_ignored_and_shown_names_are_the_relays()
    {
        await using var relay = RelayHost.Start();
        var (w, mallory) = Paired(relay);
        using (mallory)
        {
            var annsAcceleration = w.FirstCar.acceleration;
            mallory.Announce(1e9f, shownName: "Ann");                 // its own car, under Ann's name, absurdly fast
            mallory.Announce(0f, shownName: "Mallory", number: 0);    // Ann's car: renamed and stopped
            mallory.Announce(float.NaN, number: 0);
            mallory.Ready(true, number: 0);                           // Ann's button
            mallory.Ready(true, number: 0);
            mallory.Ready(true);                                      // its own: the last call, so all are in
            w.Await(() => w.M.secondButtonImage.color == NetworkPlayer.Green, "Mallory's own ready");

            Assert.Equal("Ann", w.M.carTxtFirst.text);
            Assert.Equal("Ann: NOT READY", w.M.firstPlayerReadyTxt.text);
            Assert.Equal(NetworkPlayer.Red, w.M.firstButtonImage.color);
            Assert.Equal(annsAcceleration, w.FirstCar.acceleration);
            Assert.Equal("Mallory", w.M.carTxtSecond.text);
            Assert.Equal("Mallory:  READY", w.M.secondPlayerReadyTxt.text);
            Assert.Equal(RaceRound.MaxAcceleration, w.SecondCar.acceleration);
            Assert.False(w.M.Round.CountdownStarted);
            Assert.Equal(1, Lines(w, "RPCInstantiate from player 2 is ignored"));
            Assert.Equal(1, Lines(w, "RPCSetColorForButton from player 2 is ignored"));
        }
    }

    [Fact]
    public async Task Announcements_that_are_not_numbers_for_both_cars_still_end_in_the_result_panel_with_its_button()
    {
        await using var relay = RelayHost.Start();
        var (w, mallory) = Paired(relay);
        using (mallory)
        {
            mallory.Announce(float.NaN, number: 0);
            mallory.Announce(float.PositiveInfinity);
            mallory.Ready(true);
            w.Await(() => w.M.secondButtonImage.color == NetworkPlayer.Green, "Mallory's ready");
            Assert.Equal(0f, w.SecondCar.acceleration);
            Assert.True(float.IsFinite(w.FirstCar.acceleration));
            var before = w.Coins;
            w.ClickReady();
            w.Await(() => w.M.endPanel.activeSelf, "the result");
            Assert.Contains(Runtime.Current.Components.OfType<Button>(), b => b.gameObject.name == "OK Button" && b.gameObject.activeInHierarchy);
            Assert.StartsWith("Ann WON!", w.M.endTxt.text);
            Assert.Equal(before + NetworkPlayer.PRIZE, w.Coins);
            Assert.All(new[] { w.FirstCar, w.SecondCar }, c => Assert.True(float.IsFinite(c.transform.position.Z)));
        }
    }

    [Fact]
    public async Task After_the_finish_the_room_takes_nobody_and_pays_nobody_again()
    {
        await using var relay = RelayHost.Start();
        var (w, bob) = Paired(relay, "Bob");
        bob.Announce(0f);
        bob.Ready(true);
        w.Await(() => w.M.secondButtonImage.color == NetworkPlayer.Green, "Bob's ready");
        w.ClickReady();
        w.Await(() => w.M.endPanel.activeSelf, "the result");
        var paid = w.Coins;
        bob.Leave();

        using var carol = new WireOpponent(relay.Connection(), "Carol").Join();
        Assert.Equal(1, carol.PlayersAtJoin);
        Assert.NotEqual(w.Net.CurrentRoom!.Name, carol.Room);
        // Were she let in, her race object and ready press would start a second countdown here.
        carol.Create();
        carol.Announce(0f);
        carol.Ready(true);
        w.Step(6 * 120);
        Assert.Equal(paid, w.Coins);
        Assert.DoesNotContain("Starting", w.Counter.Replace("Starting NOW..", ""));
        Assert.Equal(1, w.Host.LogLines.Lines.Count(l => l.Line.Contains(" won in ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_newcomer_in_a_freed_place_starts_not_ready()
    {
        await using var relay = RelayHost.Start();
        var (w, bob) = Paired(relay, "Bob");
        bob.Announce(2f);
        bob.Ready(true);
        w.Await(() => w.M.secondButtonImage.color == NetworkPlayer.Green, "Bob's ready");
        bob.Leave();
        w.Await(() => w.Net.CurrentRoom!.PlayerCount == 1, "Bob gone");

        using var carol = new WireOpponent(relay.Connection(), "Carol").Join();
        Assert.Equal(w.Net.CurrentRoom!.Name, carol.Room);
        carol.Create();
        carol.Announce(2f);
        w.Await(() => w.M.carTxtSecond.text == "Carol", "Carol's announcement");
        Assert.Equal(NetworkPlayer.Red, w.M.secondButtonImage.color);
        w.ClickReady();
        w.Await(() => w.M.firstButtonImage.color == NetworkPlayer.Green, "Ann's ready");
        w.Step(30);
        Assert.False(w.M.Round.CountdownStarted);
        Assert.Equal("Carol: NOT READY", w.M.secondPlayerReadyTxt.text);
    }

    public static TheoryData<float, string, string> Claims => new()
    {
        // A claim the announced cars make impossible is ignored: the slow car cannot have won.
        { 0f, "is ignored: the announced cars make it impossible", "Ann" },
        // Cars level by their announcements: the first claim in the room's order decides, also against this window's frames.
        { -1f, "decides the race", "Mallory" },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public async Task The_first_believable_finish_claim_in_the_rooms_order_is_the_result(float acceleration, string heard, string winner)
    {
        await using var relay = RelayHost.Start();
        var (w, mallory) = Paired(relay);
        using (mallory)
        {
            mallory.Announce(acceleration < 0 ? w.FirstCar.acceleration : acceleration);
            mallory.Ready(true);
            w.Await(() => w.M.secondButtonImage.color == NetworkPlayer.Green, "Mallory's ready");
            var before = w.Coins;
            w.ClickReady();
            Assert.True(w.Host.RunUntil(() => w.FirstCar.isMoving, 10));
            mallory.Send(NetworkPlayer.FINISH_CALL, 1);
            // The claim is taken while the race clock stands, so it comes before this window's own.
            w.AwaitNetwork(() => Lines(w, heard) == 1, "Mallory's claim");
            w.Await(() => w.M.endPanel.activeSelf, "the result");
            Assert.StartsWith(winner + " WON!", w.M.endTxt.text);
            Assert.Equal(before + (winner == "Ann" ? NetworkPlayer.PRIZE : 0), w.Coins);
        }
    }
}
