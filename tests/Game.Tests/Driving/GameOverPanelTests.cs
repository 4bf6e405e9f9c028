using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>What the game-over panel tells the player, and what it hides behind it.</summary>
public class GameOverPanelTests
{
    private static DrivingWorld CrashAt(float z, string? storedBest)
    {
        var w = new DrivingWorld();
        w.ShowCar();
        if (storedBest != null) Prefs.SetString(MyCar.BEST_SCORE_KEY, storedBest);
        w.Place(new Vector3(-1.25f, 0, z), 0f);
        w.HitWith("Obstacle");
        return w;
    }

    [Theory]
    [InlineData(null, "BEST  1.2 KM", true)] // the first run on a device is a record
    [InlineData("1.5", "BEST  1.5 KM", false)]
    [InlineData("1.2", "BEST  1.2 KM", false)] // matching the record is not beating it
    [InlineData("0.7", "BEST  1.2 KM", true)]
    public void The_panel_shows_the_best_distance_and_marks_a_new_one(string? storedBest, string shown, bool newBest)
    {
        var w = CrashAt(600f, storedBest);

        Assert.Equal(shown, w.Car.bestDistanceTxt.text);
        Assert.Equal(newBest, w.Car.newBestMark.activeInHierarchy);
    }

    // Without ads there is no CONTINUE, and no hole where it would be: restart and home take its row.
    [Theory]
    [InlineData(AdMode.None, false)]
    [InlineData(AdMode.Web, true)]
    [InlineData(AdMode.Mobile, true)]
    public void Restart_and_home_move_up_into_the_place_of_a_continue_the_game_cannot_offer(AdMode ads, bool continueShown)
    {
        var w = new DrivingWorld();
        AdBackend.Use(ads);
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 600f), 0f);
        w.HitWith("Obstacle");
        w.Host.Step();

        var card = w.Car.lostPanel.transform.Find("Card")!;
        Rect RectOf(string name) => card.Find(name)!.gameObject.GetComponent<UIRect>()!.rect;
        var best = w.Car.bestDistanceTxt.GetComponent<UIRect>()!.rect;
        Assert.Equal(continueShown, card.Find("Continue")!.gameObject.activeInHierarchy);
        var firstButtons = continueShown ? RectOf("Continue") : RectOf("Restart");
        // The first row of buttons follows the best distance by the same small step either way.
        Assert.InRange(firstButtons.y - best.yMax, 4f, 12f);
        var cardRect = card.gameObject.GetComponent<UIRect>()!.rect;
        Assert.InRange(cardRect.yMax - RectOf("Home").yMax, 30f, 60f);
        Assert.Equal(RectOf("Restart").y, RectOf("Home").y);
    }

    [Fact]
    public void The_driving_hud_hides_under_the_panel_and_returns_after_a_continue()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 100f), 120f);
        w.Host.Step();
        var speedometer = w.Car.speedometer.gameObject;
        Assert.True(speedometer.activeInHierarchy);

        w.HitWith("Obstacle");
        Assert.False(speedometer.activeInHierarchy);
        Assert.False(w.Car.tip.activeInHierarchy);

        w.Car.OnAdFinished();
        w.Host.Step();
        Assert.True(speedometer.activeInHierarchy);
    }

    [Fact]
    public void Exhaust_smoke_is_pale_translucent_and_fades_as_it_drifts_back()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 100f), 200f);
        w.Host.Step(30);

        var puffs = new List<MeshShape>();
        w.Car.blackSmoke.GetComponentsInChildren(puffs);
        Assert.NotEmpty(puffs);
        foreach (var p in puffs)
        {
            Assert.InRange(p.color.a, 0f, 0.6f);
            Assert.True(MathF.Min(p.color.r, MathF.Min(p.color.g, p.color.b)) > 0.5f, $"a dark puff: {p.color}");
            // Never larger than a wheel or so, nothing like the car itself.
            Assert.InRange(p.size.X, 0f, 0.8f);
        }
        Assert.True(SmokePuff.Alpha(0.1f) > SmokePuff.Alpha(0.5f) && SmokePuff.Alpha(0.5f) > SmokePuff.Alpha(0.9f));
        Assert.Equal(0f, SmokePuff.Alpha(1f));
    }
}
