/*
 * Plays whole races in a RaceWorld, where the local game and an Opponent share one in-memory relay
 * and time passes only as frames are stepped. Paired brings both players into a room and announces
 * their cars; tests then press ready, step or run until the end panel opens, and read labels, cars
 * and coins. After the opponent sends something, frames are stepped before the scene is checked.
 * GameManager.boost and Multiplayer.Instance are static, so worlds created in one test share them.
 */
using EndlessDrive.Game.Race;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Race;

/// <summary>Ready buttons, the countdown, both cars and the finish, with the local player against a driven opponent.</summary>
public class RaceTests
{
    /// <summary>The local player "Ann" first in the room (first car), "Bob" second, both announced.</summary>
    private static (RaceWorld World, Opponent Bob) Paired(float bobAcceleration = -1)
    {
        var w = new RaceWorld();
        // Ann must join before Bob: an opponent's car number is its actor number minus one, so the
        // order of joining settles who drives the first car.
        w.Join("Ann");
        var bob = new Opponent(w.Relay, "Bob").Join();
        w.Step(3);
        // A negative value stands for Ann's own acceleration, which makes the cars level; it is
        // read after the steps above, which give her game frames to set it.
        bob.Announce(bobAcceleration < 0 ? w.FirstCar.acceleration : bobAcceleration);
        w.Step(2);
        return (w, bob);
    }

    [Fact]
    public void Ready_buttons_take_their_colour_and_text_from_the_latest_message_of_each_player()
    {
        var (w, bob) = Paired();
        Assert.Equal("Ann: NOT READY", w.M.firstPlayerReadyTxt.text);
        w.ClickReady();
        w.Step(2);
        Assert.Equal(NetworkPlayer.Green, w.M.firstButtonImage.color);
        Assert.Equal("Ann:  READY", w.M.firstPlayerReadyTxt.text);
        w.ClickReady();
        w.Step(2);
        Assert.Equal(NetworkPlayer.Red, w.M.firstButtonImage.color);
        Assert.Equal("Ann: NOT READY", w.M.firstPlayerReadyTxt.text);

        // Both messages go out before a frame runs, so the red button shows that the later one
        // counts.
        bob.Ready(true);
        bob.Ready(false);
        w.Step(2);
        Assert.Equal(NetworkPlayer.Red, w.M.secondButtonImage.color);
        Assert.Equal("Bob: NOT READY", w.M.secondPlayerReadyTxt.text);
        Assert.False(NetworkPlayer.hasStarted);
    }

    [Fact]
    public void Both_green_starts_one_countdown_of_four_seconds_that_later_ready_messages_cannot_stop()
    {
        var (w, bob) = Paired();
        bob.Ready(true);
        w.ClickReady();
        w.Step(2);
        Assert.True(NetworkPlayer.hasStarted);
        Assert.Equal("Starting in: 4", w.Counter);

        // Ready again after the start: sent, and ignored everywhere.
        w.ClickReady();
        bob.Ready(false);
        bob.Ready(true);
        w.Step(2);
        Assert.Equal(NetworkPlayer.Green, w.M.firstButtonImage.color);

        // A text is added only when it differs from the last one, so a restarted countdown would
        // show as extra entries.
        var seen = new List<string> { w.Counter };
        while (!w.FirstCar.isMoving && seen.Count < 2000)
        {
            w.Step();
            if (seen[^1] != w.Counter) seen.Add(w.Counter);
        }
        Assert.Equal(["Starting in: 4", "Starting in: 3", "Starting in: 2", "Starting in: 1", "Starting NOW.."], seen);
        Assert.True(w.SecondCar.isMoving);
        Assert.True(w.M.whileGamePanel.activeSelf);
        Assert.False(w.M.gamePanel.activeSelf);
        // One countdown only: a second one would have restarted the texts.
        w.Step(240);
        Assert.Equal("Starting NOW..", w.Counter);
    }

    [Theory]
    [InlineData(-1f, "Ann", 100)]   // equal accelerations: both pass 200 in one frame, the first car wins
    [InlineData(30f, "Bob", 0)]     // the faster opponent wins: nothing for the local player
    public void The_first_car_past_200_wins_and_only_the_local_winner_is_paid(float bobAcceleration, string winner, int prize)
    {
        var (w, bob) = Paired(bobAcceleration);
        var before = w.Coins;
        bob.Ready(true);
        w.ClickReady();
        Assert.True(w.Host.RunUntil(() => w.M.endPanel.activeSelf, 60));
        Assert.StartsWith(winner + " WON!\nTIME:", w.M.endTxt.text);
        Assert.Matches(@"TIME:\d+[.,]\d{4}s$", w.M.endTxt.text);
        Assert.Equal(before + prize, w.Coins);
        Assert.False(w.FirstCar.isMoving || w.SecondCar.isMoving);
        // Level cars move by the same amounts in the same frames, so their positions match
        // exactly, without a tolerance.
        if (bobAcceleration < 0) Assert.Equal(w.FirstCar.transform.position.Z, w.SecondCar.transform.position.Z);
        w.Step(120);
        Assert.Equal(before + prize, w.Coins);
    }

    [Fact]
    public void Two_players_of_one_name_the_prize_goes_only_to_the_one_whose_car_won()
    {
        var w = new RaceWorld();
        w.Join("Ann");
        // The twin drives the second car and wins at 30; the end text cannot tell the two apart,
        // but the unchanged coins and the shown 0 can.
        var twin = new Opponent(w.Relay, "Ann").Join();
        w.Step(3);
        twin.Announce(30f);
        w.Step(2);
        var before = w.Coins;
        twin.Ready(true);
        w.ClickReady();
        Assert.True(w.Host.RunUntil(() => w.M.endPanel.activeSelf, 60));
        Assert.StartsWith("Ann WON!", w.M.endTxt.text);
        Assert.Equal(before, w.Coins);
        Assert.Equal("0", w.M.youGotTxt.text);
    }

    /// <summary>
    /// The price in thousands stops at 10, and the boost multiplies by 1 + boost / 30: 4500 with
    /// boost 15 gives 4.5 * 1.5 = 6.75, and 25000 without boost gives 10.
    /// </summary>
    public static TheoryData<int, float, float> Accelerations => new()
    {
        { 4500, 15f, 6.75f },
        { 0, 30f, 0f },
        { 10000, 0f, 10f },
        { 25000, 0f, 10f },
        { 1000, 30f, 2f },
    };

    [Theory]
    [MemberData(nameof(Accelerations))]
    public void Race_acceleration_is_the_price_in_thousands_up_to_ten_times_the_gym_boost(int price, float boost, float expected) =>
        Assert.Equal(expected, NetworkPlayer.RaceAcceleration(price, boost), 4);

    [Fact]
    public void The_announced_acceleration_uses_the_gym_boost()
    {
        GameManager.boost = 0;
        var (w, _) = Paired();
        // Read now, because FirstCar goes through the static Multiplayer.Instance and would give
        // the next world's car once that is built.
        var plain = w.FirstCar.acceleration;
        var boosted = new RaceWorld();
        GameManager.boost = 30;
        boosted.Join("Ann");
        new Opponent(boosted.Relay, "Bob").Join().Announce(1f);
        boosted.Step(3);
        Assert.Equal(plain * 2, boosted.FirstCar.acceleration, 4);
        // The boost is static and would otherwise carry over into later tests.
        GameManager.boost = 0;
    }
}
