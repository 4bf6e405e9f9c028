/*
 * Checks the way from the Play button into a run: the protection offer, the five-second start
 * sequence, and the hand-over to the real car. Whether the offer appears depends on the balance
 * and on a random draw, so NextDrawAbove fixes that draw just before the press. The sequence tests
 * then move the stepped clock to just before and just after each event.
 */
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class RunFlowTests
{
    /// <summary>Seeds the global generator so that the next draw, Play's, lies above or at most at 0.25.</summary>
    private static void NextDrawAbove(bool above)
    {
        // Tries seeds from 1 upward until the first draw falls on the wanted side of 0.25. The
        // comparison yields a bool, which is then matched against the argument.
        for (var seed = 1; ; seed++)
        {
            Rng.InitState(seed);
            if (Rng.value > 0.25f != above) continue;
            // The test draw above used up the value, so the same seed is set again and Play gets
            // that very number. Another draw in between would spoil this, so call it right before
            // the press.
            Rng.InitState(seed);
            return;
        }
    }

    private static MenuWorld WithCoins(int coins) => new(beforeLaunch: () => Prefs.SetInt("coins", coins));

    /// <summary>
    /// The limit is strict: 100 coins get no offer even with a high draw, while 101 do. A low draw
    /// gives none at any of these balances, and the run starts at once.
    /// </summary>
    [Theory]
    [InlineData(100, true, false)]
    [InlineData(101, true, true)]
    [InlineData(101, false, false)]
    [InlineData(5000, false, false)]
    public void Protection_is_offered_only_above_a_hundred_coins_and_for_a_high_draw(int coins, bool highDraw, bool offered)
    {
        var w = WithCoins(coins);

        NextDrawAbove(highDraw);
        w.Gm.Play();

        Assert.Equal(offered, w.Gm.protectionDealPanel.activeSelf);
        Assert.Equal(!offered, w.Gm.isPlaying);
        Assert.False(GameManager.hasProtection);
        // Showing the offer costs nothing; coins are taken when it is bought.
        Assert.Equal(coins, Prefs.GetInt("coins"));
    }

    [Fact]
    public void While_the_offer_is_shown_another_press_draws_again()
    {
        var w = WithCoins(101);
        NextDrawAbove(true);
        w.Gm.Play();

        // The open offer does not block Play: a second press with a low draw starts the run.
        NextDrawAbove(false);
        w.Gm.Play();

        Assert.True(w.Gm.isPlaying);
    }

    [Fact]
    public void Buying_protection_leaves_one_coin_closes_the_offer_and_shows_the_badge()
    {
        var w = WithCoins(101);
        NextDrawAbove(true);
        w.Host.Click(MenuWorld.ButtonNamed("Play Button"));

        w.Host.Click(MenuWorld.ButtonNamed("Buy Button"));

        // Protection costs 100, so the smallest balance that gets the offer ends at 1.
        Assert.Equal(1, Prefs.GetInt("coins"));
        Assert.Equal("1", w.Gm.coinsTxt.text);
        Assert.True(GameManager.hasProtection);
        Assert.True(w.Gm.isPlaying);
        Assert.False(w.Gm.protectionDealPanel.activeSelf);
        Assert.True(w.Gm.protectionEnabledPanel.activeInHierarchy);
    }

    [Fact]
    public void Declining_the_offer_starts_the_run_without_protection()
    {
        var w = WithCoins(101);
        NextDrawAbove(true);
        w.Gm.Play();

        w.Host.Click(MenuWorld.ButtonNamed("No Thanks Button"));

        Assert.Equal(101, Prefs.GetInt("coins"));
        Assert.False(GameManager.hasProtection);
        Assert.True(w.Gm.isPlaying);
        Assert.False(w.Gm.protectionDealPanel.activeSelf);
        Assert.False(w.Gm.protectionEnabledPanel.activeSelf);
    }

    [Fact]
    public void Pressing_play_twice_starts_one_sequence()
    {
        var w = WithCoins(0);

        w.Host.Click(MenuWorld.ButtonNamed("Play Button"));
        w.Gm.Play();
        // Runs past the hand-over at five seconds, so a second sequence would have had time to
        // play its sounds and vibrate again.
        w.RunFor(6f);

        Assert.Equal(1, w.Gm.env.GetComponent<AudioSource>()!.PlayCount);
        Assert.Equal(1, w.Gm.carControl.engineSound.PlayCount);
        Assert.Equal(1, w.Device.Vibrations);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(10, 0)]
    public void The_engine_sound_is_the_selected_cars_clip_modulo_the_clips(int car, int clip)
    {
        var w = new MenuWorld(beforeLaunch: () =>
        {
            Prefs.SetInt("firstTime", 1);
            Prefs.SetInt("selectedCar", car);
        });
        // The expected clips depend on this count: 7 % 5 = 2 and 10 % 5 = 0. Another number of
        // clips would change the test data.
        Assert.Equal(5, w.Gm.carSoundClips.Length);

        w.Gm.ForcePlay(false);
        w.RunFor(5.05f);

        Assert.Same(w.Gm.carSoundClips[clip], w.Gm.carControl.engineSound.clip);
        Assert.True(w.Gm.carControl.engineSound.isPlaying);
    }

    [Fact]
    public void The_sequence_hands_over_to_the_real_car_at_five_seconds_with_the_camera_following_from_one()
    {
        var w = WithCoins(0);
        var gm = w.Gm;
        gm.Play();
        Assert.False(gm.mainMenuPanel.activeSelf);
        Assert.False(gm.myCar.activeSelf);
        Assert.True(gm.fakeCar.activeSelf);

        // The clock stands at 0.99 here and at 1.01 after the next step, on either side of the
        // moment the camera starts to follow.
        w.RunFor(0.99f);
        Assert.False(w.Rig.isPlaying);
        w.RunFor(0.02f);
        Assert.True(w.Rig.isPlaying);
        Assert.Equal(1, w.Device.Vibrations);

        w.RunFor(0.4f);
        Assert.Equal(MenuPlaces.DoorSpot, gm.brusko.transform.position);
        Assert.Equal(90f, gm.brusko.transform.eulerAngles.Y, 0.01f);

        // 0.99 + 0.02 + 0.4 + 3.57 = 4.98, just before the hand-over; the 0.02 below brings it to
        // five seconds.
        w.RunFor(3.57f);
        Assert.False(gm.myCar.activeSelf);
        Assert.True(gm.brusko.activeSelf);
        w.RunFor(0.02f);
        Assert.True(gm.myCar.activeSelf);
        Assert.True(gm.carControl.isDriving);
        Assert.False(gm.fakeCar.activeSelf);
        Assert.False(gm.brusko.activeSelf);
        Assert.False(gm.env.activeSelf);
        // The camera must already sit at its target offset when the real car takes over.
        Assert.Equal(w.Rig.offset, w.Rig.targetOffset);

        var z = gm.myCar.transform.position.Z;
        w.RunFor(0.5f);
        Assert.True(gm.myCar.transform.position.Z > z);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_debug_key_plays_only_when_debug_keys_are_on(bool debugKeys, bool plays)
    {
        var w = WithCoins(0);
        // Changed after the launch, so the setting has to be read when the key is pressed.
        GameSettings.Current.DebugKeys = debugKeys;

        w.Host.HoldKey(Key.F2, true);
        w.Host.Step();

        Assert.Equal(plays, w.Gm.isPlaying);
    }
}
