/*
 * Checks what the player sees and hears when coins come in, by a pickup on the road or by the
 * reward from GetCoins. World attaches the counter effects to the game manager and then places a
 * standing car. Both tests look once right after the event and again when the effect's time is
 * over, so an effect that never starts and one that never ends both fail.
 */
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>How a coin looks and how picking coins up answers the player.</summary>
public class CoinFeelTests
{
    private static (DrivingWorld World, CoinCounterFx Fx) World()
    {
        var w = new DrivingWorld();
        var fx = CoinCounterEffects.Build(w.Gm);
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 100f), 0f);
        return (w, fx);
    }

    [Fact]
    public void A_coin_has_faces_that_shine_by_themselves_so_night_does_not_dull_them()
    {
        var w = new DrivingWorld();
        var shapes = new List<MeshShape>();
        w.Obstacles.coinsPrefab.transform.GetChild(0).gameObject.GetComponentsInChildren(shapes, includeInactive: true);
        Assert.Contains(shapes, s => !s.emissive);
        var glowing = shapes.Where(s => s.emissive).ToList();
        Assert.True(glowing.Count >= 2);
        // Glowing alone is not enough, as a dark glowing face would still look dull, so red and
        // green must be high too.
        Assert.All(glowing, s => Assert.True(s.color.r > 0.9f && s.color.g > 0.6f, $"a dull face: {s.color}"));
    }

    [Fact]
    public void A_pickup_glitters_pulses_the_counter_and_shows_plus_one_then_settles()
    {
        var (w, fx) = World();
        var size = w.Gm.coinsTxt.fontSize;
        var sparkles = Runtime.Current.Components.OfType<CoinSparkles>().Single();
        // The car stands still on the start of the line, so exactly one coin is paid.
        EngineObject.Instantiate(w.Obstacles.coinsPrefab, new Vector3(-1.25f, 0.9f, 100f), Quaternion.Identity);

        w.Host.Step(3);
        Assert.Equal(1, w.Car.totalCoinsEarned);
        Assert.True(sparkles.Glittering >= CoinSparkles.BitsPerBurst);
        Assert.True(fx.gain.gameObject.activeInHierarchy);
        Assert.Equal("+1", fx.gain.text);
        w.Host.RunFor(CoinCounterFx.PulseSeconds / 2f);
        Assert.True(w.Gm.coinsTxt.fontSize > size * 1.2f);

        w.Host.RunFor(1f);
        // The size must return exactly, or repeated pickups would slowly change the counter.
        Assert.Equal(size, w.Gm.coinsTxt.fontSize);
        Assert.False(fx.gain.gameObject.activeInHierarchy);
        Assert.Equal(0, sparkles.Glittering);
        Assert.False(fx.Celebrating);
    }

    [Fact]
    public void The_coins_for_an_ad_arrive_with_a_celebration()
    {
        var (w, fx) = World();
        // Stored after the world is built, so the reward of 200 must be added to the saved
        // balance: 10 + 200 = 210.
        Prefs.SetInt("coins", 10);
        w.Gm.GetCoins();
        w.Host.Step();

        Assert.Equal("210", w.Gm.coinsTxt.text);
        Assert.Equal("+200", fx.gain.text);
        Assert.True(fx.Celebrating);
        Assert.True(fx.fanfare.isPlaying);
        Assert.True(fx.burst.Count(b => b.gameObject.activeInHierarchy) > 10);
        w.Host.RunFor(CoinCounterFx.CelebrationSeconds + 0.1f);
        Assert.False(fx.Celebrating);
        Assert.DoesNotContain(fx.burst, b => b.gameObject.activeInHierarchy);
    }
}
