using System.Globalization;
using EndlessDrive.Game.Race;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;
using EndlessDrive.Game.Tests.Driving;
using EndlessDrive.Game.Tests.Race;

namespace EndlessDrive.Game.Tests.Shell;

/// <summary>
/// Every way coins arrive or leave goes through the wallet: at the top of the range the balance stops
/// at the largest 32-bit value instead of wrapping to a negative one, a damaged negative balance is
/// healed by income, a spend the balance does not cover is refused, and the counter on screen shows
/// what is stored.
/// </summary>
public class WalletTests
{
    public static TheoryData<CoinSource, int> IncomeAtTheEdges()
    {
        var rows = new TheoryData<CoinSource, int>();
        foreach (var source in new[] { CoinSource.Pickup, CoinSource.Ad, CoinSource.Wheel, CoinSource.Promo, CoinSource.Race })
            foreach (var start in new[] { int.MaxValue, int.MaxValue - 1, int.MaxValue - 150, -7 })
                rows.Add(source, start);
        return rows;
    }

    [Theory]
    [MemberData(nameof(IncomeAtTheEdges))]
    public void Every_source_of_coins_stops_at_the_largest_balance_and_heals_a_negative_one(CoinSource source, int start)
    {
        var (amount, counter) = Pay(source, start);

        var expected = (int)Math.Min((long)Math.Max(start, 0) + amount, int.MaxValue);
        Assert.Equal(expected, Prefs.GetInt(Wallet.KEY));
        Assert.Equal(expected, Wallet.Balance);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), counter());
    }

    /// <summary>Pays through the game's own path for the source; gives the coins it pays and the counter that shows them.</summary>
    private static (int Amount, Func<string> Counter) Pay(CoinSource source, int start) => source switch
    {
        CoinSource.Pickup => PickUp(start),
        CoinSource.Ad => WatchAd(start),
        CoinSource.Wheel => SpinPrize(start),
        CoinSource.Promo => TypeCode(start),
        _ => WinRace(start),
    };

    private static (int, Func<string>) PickUp(int start)
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 100f), 0f);
        Prefs.SetInt(Wallet.KEY, start);
        EngineObject.Instantiate(w.Obstacles.coinsPrefab, new Vector3(-1.25f, 0.9f, 100f), Quaternion.Identity);
        w.Host.Step(3);
        Assert.Equal(1, w.Car.totalCoinsEarned);
        return (1, () => w.Gm.coinsTxt.text);
    }

    private static (int, Func<string>) WatchAd(int start)
    {
        var w = MenuAt(start);
        w.Gm.WatchAdForCoins();
        w.Gm.OnFinishedRewardedAd();
        return (RewardedAds.COINS_FOR_AD, () => w.Gm.coinsTxt.text);
    }

    private static (int, Func<string>) SpinPrize(int start)
    {
        var w = MenuAt(start);
        var slot = Enumerable.Range(0, WheelSlots.Prizes.Length).MaxBy(s => WheelSlots.Prizes[s].Coins);
        w.Gm.PayWheelPrize(slot);
        return (WheelSlots.Prizes[slot].Coins, () => w.Gm.coinsTxt.text);
    }

    private static (int, Func<string>) TypeCode(int start)
    {
        var w = MenuAt(start);
        w.Gm.promo.promoIF.text = "playcheckerr";
        w.Gm.UsePromocode();
        return (PromoCodes.All["playcheckerr"].Amount, () => w.Gm.coinsTxt.text);
    }

    private static (int, Func<string>) WinRace(int start)
    {
        var w = new RaceWorld();
        w.Join("Ann");
        var bob = new Opponent(w.Relay, "Bob").Join();
        w.Step(3);
        // Equal pull: both pass the line in one frame, and the first car, the local player's, wins.
        bob.Announce(w.FirstCar.acceleration);
        w.Step(2);
        Prefs.SetInt(Wallet.KEY, start);
        bob.Ready(true);
        w.ClickReady();
        Assert.True(w.Host.RunUntil(() => w.M.endPanel.activeSelf, 60));
        Assert.StartsWith("Ann WON!", w.M.endTxt.text, StringComparison.Ordinal);
        return (NetworkPlayer.PRIZE, () => w.M.coinsTxt.text);
    }

    private static MenuWorld MenuAt(int start) => new(beforeLaunch: () => Prefs.SetInt(Wallet.KEY, start));

    [Theory]
    // balance before, what it buys (a car, protection for the run, a place in a race), price -> bought
    [InlineData(int.MaxValue, "car", true)]
    [InlineData(750, "car", true)]
    [InlineData(749, "car", false)]
    [InlineData(-5, "car", false)]
    [InlineData(100, "protection", true)]
    [InlineData(99, "protection", false)]
    [InlineData(50, "race", true)]
    [InlineData(49, "race", false)]
    public void A_purchase_takes_its_price_only_when_the_balance_covers_it(int start, string what, bool bought)
    {
        var (price, done, counter) = Buy(what, start);

        var expected = bought ? start - price : Math.Max(start, 0);
        Assert.Equal(bought, done());
        Assert.Equal(expected, Wallet.Balance);
        Assert.True(Prefs.GetInt(Wallet.KEY) >= Math.Min(start, 0), "a spend took the balance below zero");
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), counter());
    }

    private static (int Price, Func<bool> Done, Func<string> Counter) Buy(string what, int start) => what switch
    {
        "car" => BuyCar(start),
        "protection" => BuyProtection(start),
        _ => EnterRace(start),
    };

    private static (int, Func<bool>, Func<string>) BuyCar(int start)
    {
        const int car = 7;
        var w = MenuAt(start);
        w.Gm.OnCarButtonPressed(car);
        w.Host.Step();
        return (CarCatalog.Price(car), () => Prefs.GetInt("car" + car) == 1, () => w.Gm.coinsTxt.text);
    }

    private static (int, Func<bool>, Func<string>) BuyProtection(int start)
    {
        var w = MenuAt(start);
        w.Gm.ForcePlay(true);
        return (100, () => GameManager.hasProtection, () => w.Gm.coinsTxt.text);
    }

    /// <summary>The lobby lets only a covered balance look for a race; the room's entry takes the fee.</summary>
    private static (int, Func<bool>, Func<string>) EnterRace(int start)
    {
        var w = new RaceWorld(coins: start);
        w.Join("Ann");
        return (Multiplayer.ENTRY_FEE, () => w.Net.CurrentRoom != null, () => w.M.coinsTxt.text);
    }

    [Fact]
    public void The_counter_and_the_level_text_follow_every_change_and_a_world_that_is_gone_hears_nothing()
    {
        var w = new MenuWorld();
        var heard = new List<CoinChange>();
        Wallet.Changed += heard.Add;

        Wallet.Add(20_000, CoinSource.Promo);
        Assert.Equal("20000", w.Gm.coinsTxt.text);
        Assert.Equal(GameManager.LevelText(20_000, w.Gm.levelNames, w.Gm.coinsForLevelNames), w.Gm.currentLevelTxt.text);
        Assert.True(Wallet.TrySpend(5_000));
        Assert.False(Wallet.TrySpend(15_001));
        Assert.Equal([new CoinChange(20_000, 20_000, CoinSource.Promo), new CoinChange(15_000, -5_000, CoinSource.Purchase)], heard);

        // A new start of the game: the old scene's controller no longer listens.
        var old = w.Gm;
        w.Relaunch();
        heard.Clear();
        Wallet.Add(1, CoinSource.Pickup);
        Assert.Empty(heard);
        Assert.Equal("15000", old.coinsTxt.text);
        Assert.Equal("15001", w.Gm.coinsTxt.text);
    }
}
