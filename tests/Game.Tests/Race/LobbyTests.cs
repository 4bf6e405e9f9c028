/*
 * Plays the race scene's lobby from name entry to the room and back out. All but one of the tests
 * build a RaceWorld, drive it with EnterName or Join, and read the result from its panels and
 * labels (w.M), its connection and room (w.Net) and the relay's side (w.Relay). Opponents join
 * through the same relay, so what they do reaches the local player only as frames are stepped, and
 * the tests step before they assert on it. Where a connection ends or is refused, the outcome
 * checked is scene index 0, the main scene.
 */
using EndlessDrive.Game.Race;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Tests.Shell;

namespace EndlessDrive.Game.Tests.Race;

/// <summary>The race scene's lobby: the name, the connection, the fee and matchmaking.</summary>
public class LobbyTests
{
    /// <summary>
    /// Empty, blank and default names all count as no name. The default is taken from Multiplayer's
    /// constant, so the case follows if that text changes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(Multiplayer.DEFAULT_NAME)]
    public void A_missing_or_default_name_keeps_the_name_panel_open_and_does_not_connect(string name)
    {
        var w = new RaceWorld();
        w.EnterName(name);
        Assert.True(w.M.usernamePanel.activeSelf);
        Assert.False(w.Net.IsConnected);
        Assert.Equal(LobbyState.NameEntry, w.M.State);
    }

    [Fact]
    public void A_name_connects_and_the_lobby_shows_the_balance()
    {
        var w = new RaceWorld(coins: 120);
        // The balance is on the label before a name is entered, so it does not depend on the
        // connection.
        Assert.Equal("120", w.M.coinsTxt.text);
        w.EnterName("Ann");
        Assert.Equal("Ann", w.Net.NickName);
        Assert.Equal(LobbyState.Lobby, w.M.State);
        Assert.True(w.M.mainMenu.activeSelf);
        Assert.False(w.M.waitingPanel.activeSelf || w.M.usernamePanel.activeSelf);
    }

    /// <summary>
    /// The cases sit on each side of the fee: 49 is refused and stays 49, 50 is just enough and
    /// leaves 0, 51 leaves 1.
    /// </summary>
    [Theory]
    [InlineData(49, false, 49)]
    [InlineData(50, true, 0)]
    [InlineData(51, true, 1)]
    public void The_fee_of_fifty_is_needed_and_charged_on_joining(int coins, bool joins, int after)
    {
        var w = new RaceWorld(coins);
        w.Join();
        Assert.Equal(joins, w.Net.CurrentRoom != null);
        // The stored coins and the label are checked apart, since a charge that did not refresh
        // the label would pass the first check alone.
        Assert.Equal(after, w.Coins);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), w.M.coinsTxt.text);
        if (!joins) Assert.True(w.M.mainMenu.activeSelf);
        else Assert.Equal("Waiting For an opponent...", w.M.currentTaskTxt.text);
    }

    [Fact]
    public void The_first_player_waits_without_a_race_object_until_the_second_enters_then_each_has_exactly_one()
    {
        var w = new RaceWorld();
        w.Join();
        w.Step(5);
        // Alone in the room the player has no race object yet; it is made once the opponent has
        // entered.
        Assert.Empty(w.RaceObjects());
        Assert.True(w.M.waitingPanel.activeSelf);

        new Opponent(w.Relay, "Bob").Join().Announce(2f);
        w.Step(3);
        Assert.False(w.M.waitingPanel.activeSelf);
        Assert.Single(w.OwnRaceObjects());
        // One object is the player's own and the other is Bob's copy on this side, which is why
        // own and total are counted apart.
        Assert.Equal(2, w.RaceObjects().Length);
        Assert.Equal(0, w.OwnRaceObjects()[0].myNumber);
        Assert.True(w.M.gamePanel.activeSelf);
        Assert.Equal("Bob", w.M.carTxtSecond.text);
    }

    [Fact]
    public void The_second_player_creates_its_race_object_at_once_and_gets_the_second_button()
    {
        var w = new RaceWorld();
        // Bob joins before the local player, which makes Ann the second player: number 1, second
        // button, second name.
        var first = new Opponent(w.Relay, "Bob").Join().Announce(2f);
        w.Join();
        w.Step(3);
        var own = Assert.Single(w.OwnRaceObjects());
        Assert.Equal(1, own.myNumber);
        // Only the button of the player's own place has a listener, so a click on the other one
        // does nothing here.
        Assert.Equal(1, w.M.secondButtonImage.GetComponent<Button>()!.onClick.ListenerCount);
        Assert.Equal(0, w.M.firstButtonImage.GetComponent<Button>()!.onClick.ListenerCount);
        Assert.Equal(("Bob", "Ann"), (w.M.player1name, w.M.player2name));
        // Bob announced 2 before Ann was in the room, so the value has to reach a player who joins
        // later.
        Assert.Equal(2f, w.FirstCar.acceleration);
        Assert.NotNull(first);
    }

    [Fact]
    public void When_the_opponent_leaves_and_a_newcomer_takes_the_place_the_player_who_stayed_keeps_one_race_object()
    {
        var w = new RaceWorld();
        w.Join();
        var bob = new Opponent(w.Relay, "Bob").Join().Announce(2f);
        w.Step(3);
        bob.Leave();
        w.Step(2);
        // Bob's object goes with him and the player's own stays: two objects, then one, then two
        // again with Cid.
        Assert.Single(w.RaceObjects());

        new Opponent(w.Relay, "Cid").Join().Announce(3f);
        w.Step(3);
        Assert.Single(w.OwnRaceObjects());
        Assert.Equal(2, w.RaceObjects().Length);
        Assert.Equal("Cid", w.M.player2name);
    }

    [Fact]
    public void Opening_the_race_where_the_main_scene_never_ran_goes_to_the_main_scene()
    {
        // This test sets the scenes up by hand instead of through RaceWorld, because the race
        // scene must be the first one loaded.
        MenuWorld.ResetStatics(AdMode.None);
        var host = new HeadlessHost();
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Main", () => GameScenes.BuildMain());
        SceneManager.Register(RaceScene.SceneIndex, RaceScene.SceneName, () => RaceScene.Build());
        host.LoadScene(RaceScene.SceneIndex);
        host.Step(2);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void A_refused_connection_ends_the_waiting_panel_in_the_main_scene_and_says_why_in_the_log()
    {
        var w = new RaceWorld();
        // The refusal is set before the name is entered, since entering a name is what starts the
        // connection.
        w.Relay.RefuseWith = "the relay is full";
        w.EnterName("Ann");
        w.Step(2);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        Assert.Contains(w.Host.LogLines.Lines, l => l.Line.Contains("the relay is full"));
    }

    [Fact]
    public void A_dropped_connection_mid_race_goes_back_to_the_main_scene()
    {
        var w = new RaceWorld();
        w.Join();
        new Opponent(w.Relay, "Bob").Join().Announce(2f);
        w.Step(3);
        w.Local.Drop("the network went away");
        w.Step(2);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        Assert.False(w.Net.IsConnected);
    }

    [Fact]
    public void Exit_leaves_the_room_and_the_service_and_the_room_goes()
    {
        var w = new RaceWorld();
        w.Join();
        // The room is counted first, so that the zero after the exit shows a room that went and
        // not one that never was.
        Assert.Equal(1, w.Relay.RoomCount);
        Host(w).Click(MenuWorld.ButtonNamed("Cancel Button"));
        w.Step(2);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        Assert.Equal(0, w.Relay.RoomCount);
        Assert.False(w.Net.IsConnected);
    }

    private static HeadlessHost Host(RaceWorld w) => w.Host;
}
