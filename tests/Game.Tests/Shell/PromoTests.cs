/*
 * Checks promo codes from the typed text to the reward, the stored mark that a code was used, and
 * the state of the screen. Launch starts a world with a scripted ad service and a given balance;
 * Enter then types a code and presses the button as a player would. Other tests hold the code
 * table to its rules and check the staff code's effect on ads and the screen's two link buttons.
 */
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class PromoTests
{
    private readonly ScriptedAdService ads = new();

    /// <summary>
    /// The callback runs after the class-wide reset and before the scene is built, so the start-up
    /// code already finds this service and balance.
    /// </summary>
    private MenuWorld Launch(int coins = 0) => new(ads: AdMode.Mobile, beforeLaunch: () =>
    {
        AdServices.Mobile = ads;
        Prefs.SetInt("coins", coins);
    });

    /// <summary>
    /// Opens the panel itself because an accepted code closes it, which lets a test enter several
    /// codes in a row.
    /// </summary>
    private static void Enter(MenuWorld w, string typed)
    {
        w.Gm.promo.promoPanel.SetActive(true);
        w.Gm.promo.promoIF.text = typed;
        w.Host.Click(MenuWorld.ButtonNamed("Use Code Button"));
    }

    /// <summary>
    /// Cleaning removes spaces, inner ones too, and lowers the letters: "b o s s" becomes "boss"
    /// and pays 100 + 500 = 600. A tab is not removed, so "boss\t" matches nothing.
    /// </summary>
    [Theory]
    // typed -> coins after (from 100), car owned and selected (-1: none), screen closed
    [InlineData("boss", 600, -1, true)]
    [InlineData("  BoSS ", 600, -1, true)]
    [InlineData("b o s s", 600, -1, true)]
    [InlineData("QuickCashToRacers", 5100, -1, true)]
    [InlineData("funportal.zz", 500, -1, true)]
    [InlineData("novax", 100, 21, true)]
    [InlineData("Blue Chops", 100, 98, true)]
    [InlineData("boss\t", 100, -1, false)]
    [InlineData("bos", 100, -1, false)]
    [InlineData("", 100, -1, false)]
    public void A_known_code_pays_once_after_spaces_go_and_letters_are_lowered(string typed, int coins, int car, bool closed)
    {
        var w = Launch(coins: 100);

        Enter(w, typed);

        Assert.Equal(coins, Prefs.GetInt("coins"));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Gm.coinsTxt.text);
        Assert.Equal(car < 0 ? 0 : car, Prefs.GetInt("selectedCar"));
        if (car >= 0) Assert.Equal(1, Prefs.GetInt("car" + car));
        Assert.Equal(!closed, w.Gm.promo.promoPanel.activeSelf);
        var cleaned = PromoCodes.Clean(typed);
        // A used code is remembered under its own cleaned text as the key, so a refused entry must
        // leave no such key behind.
        Assert.Equal(PromoCodes.All.ContainsKey(cleaned), Prefs.HasKey(cleaned) && cleaned.Length > 0);
        // The device vibrates for a refused code as well as for an accepted one.
        Assert.True(w.Device.Vibrations > 0);
    }

    [Fact]
    public void A_code_twice_pays_once_the_second_time_only_closes_the_screen()
    {
        var w = Launch();
        Enter(w, "boss");
        Enter(w, "BOSS");

        Assert.Equal(500, Prefs.GetInt("coins"));
        Assert.False(w.Gm.promo.promoPanel.activeSelf);

        // Once per device: a new start of the game remembers it.
        w.Relaunch();
        Enter(w, "boss");
        Assert.Equal(500, Prefs.GetInt("coins"));
    }

    [Fact]
    public void A_car_code_for_an_owned_car_still_selects_it_and_is_used_up()
    {
        var w = Launch();
        // The car is owned before the code is typed, so the selection and the used mark are the
        // changes left to see.
        Prefs.SetInt("car28", 1);

        Enter(w, "racecar7");

        Assert.Equal(28, Prefs.GetInt("selectedCar"));
        Assert.Equal(1, Prefs.GetInt("racecar7"));
    }

    [Fact]
    public void The_table_holds_twenty_nine_codes_and_every_car_behind_a_promo_lock_has_one()
    {
        Assert.Equal(29, PromoCodes.All.Count);
        var cars = PromoCodes.All.Values.Where(r => r.Kind == PromoRewardKind.Car).Select(r => r.Amount).ToHashSet();
        // The codes must cover at least the 14 car numbers from FIRST_CODE_CAR on; they may give
        // other cars too.
        Assert.Superset(Enumerable.Range(GameManager.FIRST_CODE_CAR, 14).ToHashSet(), cars);
        // Typed text is cleaned before the lookup, so a key that is not in cleaned form could
        // never be matched.
        Assert.All(PromoCodes.All.Keys, k => Assert.Equal(PromoCodes.Clean(k), k));
    }

    [Fact]
    public void The_staff_code_sets_the_balance_and_switches_mobile_ads_off_so_rewards_are_paid_at_once()
    {
        // Starts above 890000 to show that the code replaces the balance and does not add to it.
        var w = Launch(coins: 1_234_567);

        Enter(w, "StaffReward");
        Assert.Equal(890000, Prefs.GetInt("coins"));
        Assert.Equal(1, Prefs.GetInt("adsoff"));

        ads.Shows.Clear();
        w.Gm.OnCarButtonPressed(3);
        w.Gm.WatchAdForCoins();

        Assert.Empty(ads.Shows);
        // Both presses settle at once without an ad: the price of car 3 goes off and the 200 coins
        // for the skipped ad come on.
        Assert.Equal(890000 - w.Gm.carPrices[3] + 200, Prefs.GetInt("coins"));
    }

    [Fact]
    public void Share_copies_the_invitation_with_the_store_link_and_follow_opens_the_profile_link()
    {
        var w = Launch();
        // Set after the launch, so the buttons must read the links when pressed.
        GameSettings.Current.Cloud.StoreUrl = "https://store.example/ed";
        GameSettings.Current.Links.VideoProfile = "https://video.example/@ed";
        w.Gm.promo.promoPanel.SetActive(true);

        w.Host.Click(MenuWorld.ButtonNamed("Share Button"));
        w.Host.Click(MenuWorld.ButtonNamed("Follow Button"));

        Assert.Equal("NEW GAME ABOUT YOU - https://store.example/ed PLEASE CHECK IT OUT AND TALK ABOUT IT ONCE.", w.Device.ClipboardText);
        Assert.Equal(["https://video.example/@ed"], w.Device.OpenedUrls);
    }
}
