/*
 * Checks the prize wheel in layers: slot lookup by angle, the drawn panel against that lookup, the
 * spin motion step by step, and whole spins and payouts through a launched menu world. The motion
 * tests drive WheelSpinMotion by hand, while the menu tests act through buttons or controller
 * methods and read the outcome from labels, panels and Prefs. The free-spin lock rests on the
 * Prefs key lastFreeGems, a time in FreeSpinClock's format, which a spin writes and a finished ad
 * removes. The tests move that lock forward by setting w.Device.Now.
 */
using System.Globalization;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class WheelTests
{
    /// <summary>
    /// Slot changes fall about every 45 degrees from 22.5, with the exact tie going to the lower
    /// slot: 22.5 is slot 0 and 22.51 is slot 1. Around slot 3 they come slightly early, between
    /// 112.47 and 112.48 and between 157.47 and 157.48. An angle of 359.99 stays in slot 7 although
    /// it is only 0.01 short of a full turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(22.5f, 0)]
    [InlineData(22.51f, 1)]
    [InlineData(67.5f, 1)]
    [InlineData(67.51f, 2)]
    [InlineData(112.47f, 2)]
    [InlineData(112.48f, 3)]
    [InlineData(157.47f, 3)]
    [InlineData(157.48f, 4)]
    [InlineData(202.5f, 4)]
    [InlineData(202.51f, 5)]
    [InlineData(247.5f, 5)]
    [InlineData(292.5f, 6)]
    [InlineData(292.51f, 7)]
    [InlineData(350f, 7)]
    [InlineData(359.99f, 7)]
    public void The_final_angle_lands_on_the_nearest_slot_with_ties_to_the_lower_and_no_wrap_around(float theta, int slot)
    {
        Assert.Equal(slot, WheelSlots.NearestSlot(theta));
        var (from, to) = WheelSlots.Span(slot);
        // InRange accepts both ends, so a tie such as 22.5 passes as the upper end of slot 0's
        // span.
        Assert.InRange(theta, from, to);
    }

    [Fact]
    public void The_drawn_wheel_shows_each_slots_prize_where_that_slot_wins()
    {
        var w = new MenuWorld();
        var captions = new Dictionary<int, string>();
        var rays = new Dictionary<int, int>();
        foreach (var t in w.Gm.wheel.wheelSpin.Children)
        {
            var name = t.gameObject.name;
            if (!name.StartsWith("Slot ", StringComparison.Ordinal)) continue;
            // The prefix "Slot " is five characters long, so index 5 is the slot's digit: '3' -
            // '0' gives 3. This reads one digit only, which is enough for slots 0 to 7.
            var slot = name[5] - '0';
            // A holder is turned clockwise (negative z) to the middle of what it draws.
            // Rounded, as the turn read back from a rotation is off by a hair where a ray sits on a boundary.
            var clockwise = MathF.Round((360f - Euler.ToDegrees(t.localRotation).Z) % 360f, 2);
            // The modulo above matters for an unturned holder: 360 - 0 becomes 0, which is slot 0,
            // whereas angles just below 360 count as slot 7.
            if (name.EndsWith(" Ray", StringComparison.Ordinal))
            {
                Assert.Equal(slot, WheelSlots.NearestSlot(clockwise));
                rays[slot] = rays.GetValueOrDefault(slot) + 1;
            }
            else if (name.EndsWith(" Caption", StringComparison.Ordinal))
            {
                Assert.Equal(slot, WheelSlots.NearestSlot(clockwise));
                captions[slot] = t.gameObject.GetComponentInChildren<Label>(true)!.text;
            }
        }
        for (var slot = 0; slot < 8; slot++)
        {
            var prize = WheelSlots.Prizes[slot];
            var expected = prize.Kind switch
            {
                WheelPrizeKind.Coins => prize.Coins.ToString(CultureInfo.InvariantCulture),
                WheelPrizeKind.RandomCar => "CAR",
                _ => "✕",
            };
            // The lookup throws if no caption was found for the slot, so a slot missing from the
            // drawing fails here as well.
            Assert.Equal(expected, captions[slot]);
            // The rays fill each slot in proportion to its share of the circle.
            var (from, to) = WheelSlots.Span(slot);
            // A slot holds a whole number of rays, so the width they cover may miss the span by up
            // to one ray step either way.
            Assert.InRange(rays[slot] * WheelPanelRayStep, to - from - WheelPanelRayStep, to - from + WheelPanelRayStep);
        }
    }

    private const float WheelPanelRayStep = EndlessDrive.Game.Scenes.WheelPanel.RayStep;

    [Theory]
    // throw speed, deceleration -> steps, degrees turned
    [InlineData(1750, 10f, 175, 3080f)]
    [InlineData(2099, 8f, 263, 5528.26f)]
    [InlineData(1750, 8f, 219, 3845.64f)]
    public void A_spin_lasts_as_many_steps_as_the_draws_say_and_turns_by_their_sum(int speed, float deceleration, int steps, float degrees)
    {
        // Each step turns by 0.02 of the current speed, and then the speed drops by the
        // deceleration. From 1750 by 10 that is 175 steps with speeds 1750, 1740, down to 10; they
        // sum to 154000, and 0.02 of that is 3080 degrees. From 2099 by 8 the 263rd step still
        // runs at speed 3, so a partial last step counts.
        var m = new WheelSpinMotion();
        m.Start(speed, deceleration);
        var count = 0;
        var turned = 0.0;
        while (m.Turning)
        {
            turned += m.Advance();
            count++;
        }

        Assert.Equal(steps, count);
        // Advance gives negative, clockwise turns, hence the minus sign. The half degree of
        // tolerance absorbs rounding added up over the steps.
        Assert.Equal(-degrees, turned, 0.5);
    }

    [Fact]
    public void Ticks_come_at_most_every_third_step_and_only_while_the_wheel_is_faster_than_the_draw()
    {
        var m = new WheelSpinMotion();
        m.Start(1750, 10f);
        var ticks = new List<int>();
        for (var step = 0; m.Turning; step++)
        {
            // TickDue is asked before Advance, so a tick at step 3 comes after three advances.
            // Speeds are negative here, and a draw of -1 is slower than even the last step's speed
            // of 10, so the draw holds no tick back.
            if (m.TickDue(-1)) ticks.Add(step);
            m.Advance();
        }

        Assert.Equal(Enumerable.Range(1, ticks.Count).Select(i => i * 3), ticks);
        // The expected list is built from ticks.Count and would match an empty list too, so the
        // number is checked separately. Steps 3 to 174 in threes make 58 ticks.
        Assert.True(ticks.Count > 50);
        m.Start(1750, 10f);
        m.Advance();
        m.Advance();
        m.Advance();
        // Three advances make a tick due by count, but the speed has dropped from 1750 to 1720,
        // which is no longer faster than the draw of 1750.
        Assert.False(m.TickDue(-1750));
    }

    [Fact]
    public void A_full_spin_pays_the_prize_of_the_slot_it_stops_on_and_a_second_request_during_it_turns_nothing_more()
    {
        var single = SpinOnce(secondRequest: false);
        var twice = SpinOnce(secondRequest: true);

        Assert.Equal(single.Angle, twice.Angle);
        Assert.Equal(single.Coins, twice.Coins);
        Assert.Equal(single.Message, twice.Message);
    }

    private static (float Angle, int Coins, string Message) SpinOnce(bool secondRequest)
    {
        // The same seed gives both runs the same draws, so an extra draw or added speed from the
        // second request would show as a different final angle.
        var w = new MenuWorld(seed: 5);
        var gm = w.Gm;
        gm.wheel.wheelPanel.SetActive(true);
        w.Host.Click(MenuWorld.ButtonNamed("Spin Button"));
        Assert.True(gm.wheel.isSpinning);
        // The spin's time is stored as soon as it starts, not when the prize is paid.
        Assert.Equal(FreeSpinClock.Format(w.Device.Now), Prefs.GetString("lastFreeGems"));
        if (secondRequest)
        {
            w.RunFor(1f);
            // Thirteen hours on, the twelve-hour lock has run out and cannot be what stops the
            // second request. The new time stored below shows that the request got through, though
            // the wheel's motion stays as it was.
            w.Device.Now = w.Device.Now.AddHours(13);
            gm.SpinTheWheel();
            Assert.Equal(FreeSpinClock.Format(w.Device.Now), Prefs.GetString("lastFreeGems"));
        }
        Assert.True(w.Host.RunUntil(() => !gm.wheel.isSpinning, 10f), "the spin never ended");

        // The wheel's own z is used without mirroring: a slot drawn c degrees clockwise comes to
        // the unturned position when the wheel stands at z = c.
        var angle = gm.wheel.wheelSpin.localEulerAngles.Z;
        var slot = WheelSlots.NearestSlot(angle);
        var prize = WheelSlots.Prizes[slot];
        Assert.Equal(slot, gm.wheel.nearestIndex);
        Assert.True(gm.wheel.wheelResultPanel.activeSelf);
        Assert.Equal(prize.Message, gm.wheel.wheelResultTxt.text);
        // The balance must equal the prize alone, which relies on the menu starting with no coins.
        Assert.Equal(prize.Coins, Prefs.GetInt("coins"));
        Assert.Equal(prize.Coins.ToString(CultureInfo.InvariantCulture), gm.coinsTxt.text);
        Assert.True(w.Device.Vibrations >= 1);
        // At least one tick in every three steps while the wheel is fast, fewer as it slows.
        Assert.InRange(gm.wheel.wheelSpinTickSource.PlayCount, 20, 90);
        return (angle, Prefs.GetInt("coins"), gm.wheel.wheelResultTxt.text);
    }

    [Theory]
    [InlineData(0, "You've won nothing.", 0, false)]
    [InlineData(1, "You've received 100 coins.", 100, false)]
    [InlineData(2, "You've received 25 coins.", 25, false)]
    [InlineData(3, "You've received a random car. check your inventory.", 0, true)]
    [InlineData(4, "You've received 421 coins.", 421, false)]
    [InlineData(5, "You've won nothing.", 0, false)]
    [InlineData(6, "You've received a random car. check your inventory.", 0, true)]
    [InlineData(7, "You've received 69 coins.", 69, false)]
    public void Each_slot_pays_its_prize(int slot, string message, int coins, bool car)
    {
        // A starting balance of 10 tells adding from overwriting: slot 1 must leave 110, and an
        // empty slot must leave 10.
        var w = new MenuWorld(beforeLaunch: () => Prefs.SetInt("coins", 10));

        w.Gm.PayWheelPrize(slot);
        w.Host.Step();

        Assert.Equal(message, w.Gm.wheel.wheelResultTxt.text);
        Assert.Equal(10 + coins, Prefs.GetInt("coins"));
        var selected = Prefs.GetInt("selectedCar");
        // The seeded draw picks a car other than the first one, so a car prize shows as a new selection.
        Assert.Equal(car, selected != 0);
        Assert.Equal(1, Prefs.GetInt("car" + selected));
        Assert.All(w.Gm.garage.carGFXParents, p => Assert.Equal("Car " + selected, p.GetChild(0).gameObject.name));
        Assert.Equal(car ? 98 : 0, w.Gm.shop.allLocks.Count);
    }

    [Fact]
    public void The_lock_panel_covers_the_wheel_for_twelve_hours_counts_down_and_an_ad_unlocks_it()
    {
        var ads = new ScriptedAdService();
        var w = new MenuWorld(ads: AdMode.Mobile, beforeLaunch: () => AdServices.Mobile = ads);
        var gm = w.Gm;
        var start = w.Device.Now;
        Prefs.SetString("lastFreeGems", FreeSpinClock.Format(start));
        w.RunFor(1.05f);
        Assert.False(gm.wheel.coinsLockPanel.activeSelf, "the wheel screen is closed, so nothing is looked at");

        w.Host.Click(MenuWorld.ButtonNamed("Wheel Button"));
        Assert.True(gm.wheel.coinsLockPanel.activeSelf);
        Assert.Equal("12:00:00", gm.wheel.coinsLockTimeTxt.text);
        // 43200 seconds are the twelve hours, so 3661 seconds remain: 1 hour, 1 minute and 1
        // second. The exact text after another second of stepping relies on the device clock
        // moving only when the test sets it.
        w.Device.Now = start.AddSeconds(43200 - 3661);
        w.RunFor(1f);
        Assert.Equal("01:01:01", gm.wheel.coinsLockTimeTxt.text);

        w.Host.Click(MenuWorld.ButtonNamed("Unlock Button"));
        // The scripted ad ends only on this call. The second of stepping after it gives the panel
        // time to notice that the stored spin time is gone.
        ads.Finish(AdCompletionState.Completed);
        w.RunFor(1f);

        Assert.False(gm.wheel.coinsLockPanel.activeSelf);
        Assert.False(Prefs.HasKey("lastFreeGems"));
    }

    [Fact]
    public void The_panel_shows_no_lock_while_the_wheel_turns_or_its_prize_is_shown()
    {
        var w = new MenuWorld();
        var gm = w.Gm;
        gm.wheel.wheelPanel.SetActive(true);
        // The spin stores its time at once, so the lock is already due during the turn and the
        // prize display, and it must wait until OK closes the result.
        gm.SpinTheWheel();
        w.RunFor(2f);
        Assert.False(gm.wheel.coinsLockPanel.activeSelf);
        w.Host.RunUntil(() => !gm.wheel.isSpinning, 10f);
        w.RunFor(2f);
        Assert.False(gm.wheel.coinsLockPanel.activeSelf);

        w.Host.Click(MenuWorld.ButtonNamed("OK Button"));
        w.RunFor(1f);
        Assert.True(gm.wheel.coinsLockPanel.activeSelf);
    }
}
