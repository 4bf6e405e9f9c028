/*
 * Exercises the car shop: buying, selecting, price badges, promo locks, paging, its camera view
 * and the advert after a purchase. Launch starts a MenuWorld with a given balance and a scripted
 * ad service, whose Shows list records what was displayed. ShowShop and RefreshLocks bring badges
 * and bindings up to date with the owned cars in Prefs, so ownership is written before them. A
 * press then goes through the GameManager, and the tests read back Prefs, the coin label and the
 * badges. xUnit creates a new ShopTests per case, so the ad record starts empty each time.
 */
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class ShopTests
{
    private readonly ScriptedAdService ads = new();

    /// <summary>
    /// Service and balance are set before the launch because the start-up fills the coin label from
    /// the stored balance.
    /// </summary>
    private MenuWorld Launch(int coins = 0, AdMode mode = AdMode.Mobile) => new(ads: mode, beforeLaunch: () =>
    {
        AdServices.Mobile = ads;
        Prefs.SetInt("coins", coins);
    });

    private static int Price(int car) => CarCatalog.Price(car);

    /// <summary>
    /// A badge may carry the suffix of an instantiated copy or the plain name, so both are tried.
    /// Null means the button has no badge, which the tests expect of an owned car.
    /// </summary>
    private static Transform? Badge(GameManager gm, int car) => gm.shop.carButtons[car].Find("Lock Badge(Clone)") ?? gm.shop.carButtons[car].Find("Lock Badge");

    /// <summary>
    /// Balances at the price, one below it and above it: 750 - 750 = 0, 749 buys nothing, 1000 -
    /// 750 = 250. In the last row the car is owned, so the press costs nothing and shows no advert.
    /// </summary>
    [Theory]
    // car 7 costs 750: coins before, owned before -> coins after, owned after, interstitials shown
    [InlineData(750, false, 0, true, 1)]
    [InlineData(749, false, 749, false, 0)]
    [InlineData(1000, false, 250, true, 1)]
    [InlineData(750, true, 750, true, 0)]
    public void A_car_button_buys_what_the_balance_covers_and_only_selects_what_is_owned(int coins, bool ownedBefore, int coinsAfter, bool ownedAfter, int interstitials)
    {
        const int car = 7;
        // The rows are worked out from this price, so a changed catalogue fails here and not in
        // the sums below.
        Assert.Equal(750, Price(car));
        var w = Launch(coins);
        if (ownedBefore) Prefs.SetInt("car" + car, 1);
        w.Gm.ShowShop();
        // Drops what the launch and the opening of the shop may have shown, leaving the count to
        // the press alone.
        ads.Shows.Clear();

        w.Host.Click(w.Gm.shop.carButtons[car].GetComponent<Button>()!);

        Assert.Equal(coinsAfter, Prefs.GetInt("coins"));
        Assert.Equal(coinsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Gm.coinsTxt.text);
        Assert.Equal(ownedAfter ? 1 : 0, Prefs.GetInt("car" + car));
        // A refused purchase must not select the car either: the selection stays at 0 from the
        // first run.
        Assert.Equal(ownedAfter ? car : 0, Prefs.GetInt("selectedCar"));
        Assert.Equal(interstitials, ads.Shows.Count(s => s == "Interstitial_Android"));
        Assert.Equal(!ownedAfter, Badge(w.Gm, car) != null);
    }

    [Fact]
    public void Every_car_not_owned_carries_a_badge_with_its_price_and_the_selection_is_shown_at_every_car_place()
    {
        // The balance covers car 3 exactly, and car 0 is owned from the first run, so these two
        // are the ones without a badge.
        var w = Launch(coins: Price(3));
        w.Gm.ShowShop();
        w.Gm.OnCarButtonPressed(3);
        w.Host.Step();

        for (var car = 0; car < CarCatalog.CarCount; car++)
        {
            var badge = Badge(w.Gm, car);
            if (car is 0 or 3)
            {
                Assert.Null(badge);
                continue;
            }
            Assert.NotNull(badge);
            Assert.Equal(Price(car).ToString(System.Globalization.CultureInfo.InvariantCulture), badge.GetComponentInChildren<Label>(true)!.text);
        }
        Assert.Equal(CarCatalog.CarCount - 2, w.Gm.shop.allLocks.Count);
        Assert.All(w.Gm.garage.carGFXParents, place => Assert.Equal("Car 3", place.GetChild(0).gameObject.name));
        Assert.Equal(w.Gm.shop.carButtons[3], w.Gm.shop.shopPanel.GetComponent<ShopSelection>()!.frame.parent);
    }

    [Fact]
    public void A_hidden_car_button_gets_neither_badge_nor_binding()
    {
        var w = Launch(coins: 100_000);
        w.Gm.shop.carButtons[5].gameObject.SetActive(false);

        w.Gm.RefreshLocks();

        Assert.Null(Badge(w.Gm, 5));
        Assert.Equal(0, w.Gm.shop.carButtons[5].GetComponent<Button>()!.onClick.ListenerCount);
        // Car 6 is the visible counterpart. Without it, a refresh that did nothing at all would
        // pass the checks on car 5.
        Assert.NotNull(Badge(w.Gm, 6));
        Assert.Equal(1, w.Gm.shop.carButtons[6].GetComponent<Button>()!.onClick.ListenerCount);
    }

    [Fact]
    public void Refreshing_twice_leaves_one_badge_and_one_binding_per_button()
    {
        var w = Launch(coins: Price(2));
        w.Gm.ShowShop();
        w.Gm.RefreshLocks();

        w.Gm.shop.carButtons[2].GetComponent<Button>()!.Click();
        w.Host.Step();

        // Cars 0 and 2 are owned by now. Leftover entries from the first refresh would push this
        // count above CarCount - 2.
        Assert.Equal(CarCatalog.CarCount - 2, w.Gm.shop.allLocks.Count);
        Assert.Equal(CarCatalog.CarCount - 2, w.Gm.shop.carButtons.Count(b => Badge(w.Gm, Array.IndexOf(w.Gm.shop.carButtons, b)) != null));
        Assert.Equal(0, Prefs.GetInt("coins"));
        Assert.Equal(1, Prefs.GetInt("car2"));
    }

    [Fact]
    public void Cars_won_by_promo_codes_are_covered_by_their_own_locks_that_take_the_press()
    {
        var w = Launch(coins: 1_000_000);
        Prefs.SetInt("car90", 1);
        w.Gm.ShowShop();
        // Page 0 plus 4 is the last of the five pages, where the promo cars must be on show before
        // a click can land on them.
        w.Gm.shop.currentPageIndex = 0;
        w.Gm.MovePage(+4);
        w.Host.Step();

        Assert.Equal(14, w.Gm.shop.tiktokLocks.Length);
        // Lock i covers car 85 + i, so the fourteen locks stand for cars 85 to 98. At i = 5 the
        // car is 90, owned since before the shop opened, and its lock is off.
        for (var i = 0; i < w.Gm.shop.tiktokLocks.Length; i++)
            Assert.Equal(85 + i != 90, w.Gm.shop.tiktokLocks[i].activeSelf);
        // The click is aimed at the car's button but the lock takes it: a million coins buy
        // nothing and the promo screen opens instead.
        w.Host.Click(w.Gm.shop.carButtons[86].GetComponent<Button>()!);
        Assert.Equal(0, Prefs.GetInt("car86"));
        Assert.Equal(1_000_000, Prefs.GetInt("coins"));
        Assert.True(w.Gm.promo.promoPanel.activeSelf, "the lock does not lead to the promo screen");
        w.Gm.promo.promoPanel.SetActive(false);
        // An unlocked one is a plain button again: pressing it selects the car.
        w.Host.Click(w.Gm.shop.carButtons[90].GetComponent<Button>()!);
        Assert.Equal(90, Prefs.GetInt("selectedCar"));
    }

    /// <summary>
    /// The target is held within 0 and 4: 4 + 1 = 5 becomes 4, 2 - 7 = -5 becomes 0, and 1 + 9 = 10
    /// becomes 4.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 0)]
    [InlineData(0, +1, 1)]
    [InlineData(4, +1, 4)]
    [InlineData(2, -7, 0)]
    [InlineData(1, +9, 4)]
    public void Pages_move_by_the_arrows_and_stay_between_the_first_and_the_last(int from, int dir, int to)
    {
        var w = Launch();
        Assert.Equal(5, w.Gm.shop.pages.Length);
        w.Gm.shop.currentPageIndex = from;

        w.Gm.MovePage(dir);

        Assert.Equal(to, w.Gm.shop.currentPageIndex);
        // The pages and their indicators share one index, and exactly one of each may be active.
        for (var i = 0; i < w.Gm.shop.pages.Length; i++)
        {
            Assert.Equal(i == to, w.Gm.shop.pages[i].activeSelf);
            Assert.Equal(i == to, w.Gm.shop.pagesUI[i].activeSelf);
        }
    }

    [Fact]
    public void The_page_arrows_are_bound_and_every_car_has_a_button_on_some_page()
    {
        var w = Launch();
        w.Host.Click(MenuWorld.ButtonNamed("Garage Button"));

        w.Host.Click(MenuWorld.ButtonNamed("Next Page Button"));
        w.Host.Click(MenuWorld.ButtonNamed("Next Page Button"));
        w.Host.Click(MenuWorld.ButtonNamed("Previous Page Button"));

        // Starting from page 0, two steps forward and one back end on page 1.
        Assert.Equal(1, w.Gm.shop.currentPageIndex);
        Assert.Equal(CarCatalog.CarCount, w.Gm.shop.carButtons.Length);
        Assert.All(w.Gm.shop.carButtons, b => Assert.Contains(b.parent!.gameObject, w.Gm.shop.pages));
    }

    [Fact]
    public void The_shop_has_its_own_camera_view_and_turns_the_displayed_car_and_back_restores_the_menu()
    {
        var w = Launch();
        w.Host.Click(MenuWorld.ButtonNamed("Garage Button"));
        var mount = w.Gm.garage.carGFXParents[2];
        var before = mount.rotation;
        // Gives the camera time to arrive and the car time to turn. The angle below compares the
        // first and last rotation, not the path between them.
        w.RunFor(3f);

        Assert.True(w.Rig.isShop);
        Assert.True(Vector3.Distance(w.Rig.transform.position, w.Rig.shopTarget) < 0.2f, $"the camera is at {w.Rig.transform.position}");
        Assert.True(w.Gm.shop.shopCar.activeSelf && w.Gm.shop.shopPanel.activeSelf);
        // False over an or-chain demands that each of the three is off; the and-chain after going
        // back demands that each is on.
        Assert.False(w.Gm.brusko.activeSelf || w.Gm.env.activeSelf || w.Gm.mainMenuPanel.activeSelf);
        Assert.True(Euler.Angle(before, mount.rotation) > 30f, "the shop's car does not turn");

        w.Host.Click(MenuWorld.ButtonNamed("Back Button"));

        Assert.False(w.Rig.isShop || w.Gm.shop.shopCar.activeSelf || w.Gm.shop.shopPanel.activeSelf);
        Assert.True(w.Gm.brusko.activeSelf && w.Gm.env.activeSelf && w.Gm.mainMenuPanel.activeSelf);
    }

    [Fact]
    public void On_the_web_a_purchase_asks_the_page_for_an_interstitial()
    {
        var page = new RecordingPage();
        var w = new MenuWorld(ads: AdMode.Web, beforeLaunch: () =>
        {
            AdServices.Page = page;
            Prefs.SetInt("coins", Price(1));
        });
        // Calls made by the page during the launch are dropped, because the comparison below wants
        // exactly one call in the whole list.
        page.Calls.Clear();

        w.Gm.OnCarButtonPressed(1);
        w.Host.Step();

        Assert.Equal(["showInterstitial"], page.Calls);
    }

    [Fact]
    public void Every_locked_car_is_drawn_whole_above_its_price_strip()
    {
        var w = Launch();
        w.Gm.ShowShop();
        w.Host.Step();
        var covered = new List<string>();
        // Starts at 1 because the first run owns car 0. Any other car without a badge has no price
        // strip to overlap and is skipped.
        for (var car = 1; car < CarCatalog.CarCount; car++)
        {
            var button = w.Gm.shop.carButtons[car];
            if (Badge(w.Gm, car) is not { } badge) continue;
            var strip = badge.Find("Price Strip")!.gameObject.GetComponent<UIRect>()!.rect;
            foreach (var piece in new[] { "Cabin", "Body", "Wheel" })
            {
                var r = button.Find(piece)!.gameObject.GetComponent<UIRect>()!.rect;
                // Here y grows downwards, so yMax is the lower edge of the piece. With the strip's
                // top at 100, a piece ending at 100.5 still passes and one ending at 101 is
                // reported as 1 unit under it.
                if (r.yMax > strip.y + 0.5f) covered.Add($"car {car + 1}: its {piece.ToLowerInvariant()} reaches {r.yMax - strip.y:F0} units under the price strip");
            }
        }
        Assert.True(covered.Count == 0, string.Join("\n", covered.Take(10)));
    }
}
