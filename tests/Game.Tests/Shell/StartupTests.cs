/*
 * Covers what a launch does to the stores and the menu: the first-run steps, what later launches
 * keep, the vibration and auto-play settings, and the car models put in place. Constructing a
 * MenuWorld runs the start-up, after beforeLaunch has written Prefs or Credentials to present a
 * used or partly damaged device. Relaunch runs it again on what is stored. A missing "firstTime"
 * makes a launch a first run, yet a password, balance or selection already on file is kept.
 */
using System.Globalization;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class StartupTests
{
    [Fact]
    public void First_start_up_of_a_fresh_device_owns_the_first_car_and_character_and_makes_a_password()
    {
        var w = new MenuWorld(seed: 7);
        var gm = w.Gm;

        foreach (var key in new[] { "firstTime", "car0", "character0" }) Assert.Equal(1, Prefs.GetInt(key));
        // With -1 as default, a 0 here proves that the selection was written and is not just
        // missing.
        Assert.Equal(0, Prefs.GetInt("selectedCar", -1));
        Assert.Equal(0, Prefs.GetInt("selectedCharacter", -1));
        var password = Credentials.Get("password");
        Assert.StartsWith("pass", password);
        // The drawn number can be negative, as in "pass-123", so the parse must accept a leading
        // sign.
        var number = int.Parse(password["pass".Length..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        Assert.InRange(number, -99999, 99998);
        // The password belongs in Credentials alone: neither the plain preferences nor the log may
        // hold it.
        Assert.False(Prefs.HasKey("password"));
        Assert.DoesNotContain(w.Host.LogLines.Lines, l => l.Line.Contains(password, StringComparison.Ordinal));

        Assert.Equal("0", gm.coinsTxt.text);
        Assert.Equal(1f, gm.sensSlider.value);
        Assert.True(gm.vibrationToggle.isOn);
        Assert.Same(SkyThemes.Day, RenderSettings.skybox);
        Assert.Contains(gm.balloonTxt.text, gm.randomBalloonMessages);
        Assert.Equal(120, Application.targetFrameRate);
        Assert.False(gm.partnersButton.activeSelf);
        Assert.True(gm.garage.characters[0].activeSelf);
    }

    [Fact]
    public void Fresh_devices_draw_the_balloon_message_from_all_of_them_and_the_password_from_the_whole_range()
    {
        var messages = new HashSet<string>();
        var numbers = new List<int>();
        // Each seed gets a fresh device; on a used one the stored password would be kept and no
        // new number drawn.
        for (var seed = 1; seed <= 40; seed++)
        {
            var w = new MenuWorld(seed);
            messages.Add(w.Gm.balloonTxt.text);
            numbers.Add(int.Parse(Credentials.Get("password")["pass".Length..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
        }

        // The label is built showing the first message, so only a draw that reaches every one shows the rule.
        Assert.Equal(MenuPanels.BalloonMessages.ToHashSet(), messages);
        Assert.All(numbers, n => Assert.InRange(n, -99999, 99998));
        // Staying within the range is not enough: a draw confined to its middle would pass the
        // check above, so both outer parts must be reached.
        Assert.Contains(numbers, n => n < -50000);
        Assert.Contains(numbers, n => n > 50000);
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
    }

    [Fact]
    public void The_controllers_cars_and_prices_are_copied_class_wide_and_follow_each_start_up()
    {
        var w = new MenuWorld();
        Assert.Same(w.Gm.allCars, GameManager._allCars);
        Assert.Same(w.Gm.carPrices, GameManager._carPrices);
        Assert.NotEmpty(GameManager._allCars!);

        w.Relaunch();

        // Gm is read again after the relaunch, so statics still pointing at the arrays of an
        // earlier controller would fail here.
        Assert.Same(w.Gm.allCars, GameManager._allCars);
        Assert.Same(w.Gm.carPrices, GameManager._carPrices);
    }

    [Fact]
    public void A_second_start_up_keeps_the_password_ownership_and_balance()
    {
        var w = new MenuWorld();
        var password = Credentials.Get("password");
        Prefs.SetInt("coins", 50);
        Prefs.SetInt("car5", 1);
        w.Gm.SetCar(5);

        w.Relaunch();

        Assert.Equal(password, Credentials.Get("password"));
        Assert.Equal(1, Prefs.GetInt("car0"));
        Assert.Equal(1, Prefs.GetInt("car5"));
        // The 50 coins were written straight to Prefs, so the label can show them only by reading
        // the store at start-up.
        Assert.Equal("50", w.Gm.coinsTxt.text);
        Assert.Equal(5, Prefs.GetInt("selectedCar"));
        Assert.All(w.Gm.garage.instantiatedCars, c => Assert.Equal("Car 5", c.name));
    }

    [Fact]
    public void A_start_up_that_lost_only_first_time_keeps_the_password_and_the_choices_on_file()
    {
        // A damaged prefs.json dropped "firstTime" alone: the start-up reads as a first run.
        var w = new MenuWorld(beforeLaunch: () =>
        {
            Credentials.Set("password", "pass12345");
            Prefs.SetInt("coins", 700);
            Prefs.SetInt("car5", 1);
            Prefs.SetInt("selectedCar", 5);
            Prefs.SetInt("selectedCharacter", 2);
            Prefs.SetInt("character2", 1);
        });

        Assert.Equal("pass12345", Credentials.Get("password"));
        // The first-run steps still ran, as firstTime and car0 are now 1, but they left the
        // selections at 5 and 2 instead of setting them to 0.
        Assert.Equal((1, 5, 2, 1), (Prefs.GetInt("firstTime"), Prefs.GetInt("selectedCar"), Prefs.GetInt("selectedCharacter"), Prefs.GetInt("car0")));
        Assert.Equal("700", w.Gm.coinsTxt.text);
        Assert.True(w.Gm.garage.characters[2].activeSelf);
    }

    /// <summary>
    /// The 2 sets the two rules apart: it is not 0, so the device vibrates, but it is not 1 either,
    /// so the toggle shows off. A missing key acts as 1.
    /// </summary>
    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(2, false, 1)]
    public void Only_vibration_zero_silences_the_device_while_the_toggle_shows_only_one(int? stored, bool toggleOn, int vibrations)
    {
        var w = new MenuWorld(beforeLaunch: () =>
        {
            if (stored is { } v) Prefs.SetInt("vibration", v);
        });

        GameManager.Vibrate();

        Assert.Equal(toggleOn, w.Gm.vibrationToggle.isOn);
        Assert.Equal(vibrations, w.Device.Vibrations);
        // Showing the toggle must not write back: a stored 2 stays 2 even though the toggle is
        // off, and a missing key still reads as the default.
        Assert.Equal(stored ?? 1, Prefs.GetInt("vibration", 1));
    }

    [Fact]
    public void Auto_play_starts_one_run_a_fifth_of_a_second_after_start_up_and_is_consumed()
    {
        var w = new MenuWorld(beforeLaunch: () => Prefs.SetInt("autoPlay", 1));
        // The flag is already 0 when the launch returns, before the run begins. The default of -1
        // shows that it is stored as 0, not removed.
        Assert.Equal(0, Prefs.GetInt("autoPlay", -1));

        // The two waits bracket the 0.2 s delay: nothing at 0.15 s, playing by 0.25 s.
        w.RunFor(0.15f);
        Assert.False(w.Gm.isPlaying);
        w.RunFor(0.1f);
        Assert.True(w.Gm.isPlaying);
        w.RunFor(1f);
        // One play of this sound over the further second shows that the run was not started twice.
        Assert.Equal(1, w.Gm.env.GetComponent<AudioSource>()!.PlayCount);

        w.Relaunch();
        w.RunFor(1f);
        Assert.False(w.Gm.isPlaying);
    }

    [Fact]
    public void The_selected_cars_model_shows_under_the_player_car_the_display_car_and_the_shop_car()
    {
        var w = new MenuWorld(beforeLaunch: () =>
        {
            // Marks the device as used, so that the launch skips the first-run steps and reads the
            // stored selection.
            Prefs.SetInt("firstTime", 1);
            Prefs.SetInt("selectedCar", 3);
        });
        var gm = w.Gm;

        // The order of the mounts matters to code that indexes them: 0 is the player's car, 1 the
        // display car and 2 the shop car.
        Assert.Equal(3, gm.garage.carGFXParents.Length);
        Assert.Same(gm.myCar.transform, gm.garage.carGFXParents[0].parent);
        Assert.Same(gm.fakeCar.transform, gm.garage.carGFXParents[1].parent);
        Assert.Same(gm.shop.shopCar.transform, gm.garage.carGFXParents[2].parent);
        Assert.All(gm.garage.carGFXParents, mount =>
        {
            // A single child means that no earlier model was left beside the selected one.
            Assert.Equal(1, mount.childCount);
            Assert.Equal("Car 3", mount.GetChild(0).gameObject.name);
        });
        // All three cars carry the model, but in the menu only the display car is switched on.
        Assert.True(gm.fakeCar.activeSelf);
        Assert.False(gm.shop.shopCar.activeSelf);
        Assert.False(gm.myCar.activeSelf);
    }
}
