using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

/// <summary>
/// Rules of the menu's meta-game that no screen guards on its own: the free spin's twelve hours, the
/// boost that lasts only as long as the game runs, the random car that may be any car, and the
/// countdown that counts whole seconds.
/// </summary>
public class MetaGameRuleTests
{
    [Fact]
    public void A_second_free_spin_within_twelve_hours_is_refused_even_before_the_lock_panel_covers_the_button()
    {
        var w = new MenuWorld(seed: 5);
        var gm = w.Gm;
        var start = w.Device.Now;
        gm.wheel.wheelPanel.SetActive(true);
        w.Host.Click(MenuWorld.ButtonNamed("Spin Button"));
        Assert.True(w.Host.RunUntil(() => !gm.wheel.isSpinning, 10f), "the spin never ended");
        var coins = Wallet.Balance;
        var angle = gm.wheel.wheelSpin.localEulerAngles.Z;

        // OK on the prize, and SPIN at once: the lock panel shows only at the next second's check.
        w.Host.Click(MenuWorld.ButtonNamed("OK Button"));
        Assert.False(gm.wheel.coinsLockPanel.activeSelf);
        w.Device.Now = start.AddSeconds(FreeSpinClockLimit);
        gm.SpinTheWheel();
        w.RunFor(3f);

        Assert.False(gm.wheel.isSpinning);
        Assert.Equal(angle, gm.wheel.wheelSpin.localEulerAngles.Z);
        Assert.Equal(FreeSpinClock.Format(start), Prefs.GetString(FreeSpinClock.KEY));
        Assert.Equal(coins, Wallet.Balance);

        // A moment past the twelve hours the spin is free again.
        w.Device.Now = start.AddSeconds(FreeSpinClockLimit + 1);
        gm.SpinTheWheel();
        w.Host.Step();
        Assert.True(gm.wheel.isSpinning);
    }

    private const int FreeSpinClockLimit = GameManager.TIME_INTERVAL_FREE_SPIN;

    [Fact]
    public void The_boost_lasts_through_scene_loads_but_a_new_start_of_the_game_begins_at_zero()
    {
        var w = new MenuWorld();
        w.Gm.Pushups();
        w.RunFor(GameManager.PUSHUPS_SECONDS + 2f);
        var earned = GameManager.boost;
        Assert.True(earned > 0f, "the push-ups earned nothing");
        w.Launch();
        Assert.Equal(earned, GameManager.boost);

        w.Relaunch();
        w.Gm.ForcePlay(false);
        w.RunFor(5.1f);

        Assert.Equal(0f, GameManager.boost);
        Assert.Equal(1f, GameManager.RunBoostMultiplier);
        Assert.Equal(MyCar.CarMultiplier(w.Gm.carPrices[0]), w.Gm.carControl.finalAccelerationMulti, 5);
    }

    [Fact]
    public void The_random_car_prize_draws_every_car_the_last_one_too()
    {
        var w = new MenuWorld(seed: 3);
        var gm = w.Gm;
        // Three models, so a hundred draws show each of them many times over.
        gm.allCars = gm.allCars[..3];
        var car = Enumerable.Range(0, WheelSlots.Prizes.Length).First(s => WheelSlots.Prizes[s].Kind == WheelPrizeKind.RandomCar);
        var drawn = new SortedSet<int>();
        for (var i = 0; i < 100; i++)
        {
            gm.PayWheelPrize(car);
            drawn.Add(Prefs.GetInt("selectedCar"));
        }
        w.Host.Step();

        Assert.Equal([0, 1, 2], drawn);
        Assert.All(drawn, c => Assert.Equal(1, Prefs.GetInt("car" + c)));
    }

    [Theory]
    // seconds since the last free spin -> countdown: whole seconds, cut toward zero, never rounded
    [InlineData(0.6, "12:00:00")]
    [InlineData(3599.5, "11:00:01")]
    [InlineData(43199.9, "00:00:01")]
    [InlineData(-0.4, "12:00:00")]
    [InlineData(-3599.5, "12:59:59")]
    public void The_countdown_cuts_the_elapsed_time_to_whole_seconds(double since, string countdown) =>
        Assert.Equal(countdown, FreeSpinClock.Countdown(since));
}
