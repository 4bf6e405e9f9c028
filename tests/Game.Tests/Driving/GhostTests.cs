using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Driving;

public class GhostTests
{
    private readonly record struct Frame(float Time, float X, float Z);

    /// <summary>Drives a weaving run at 120 frames a second, keeping where the car was at each frame's driving time.</summary>
    private static List<Frame> DriveWeaving(GhostWorld w, int frames)
    {
        var log = new List<Frame>();
        for (var f = 0; f < frames; f++)
        {
            var phase = f / 70 % 4;
            w.Host.HoldKey(Key.Right, phase == 0);
            w.Host.HoldKey(Key.Left, phase == 2);
            w.Host.Step();
            var p = w.Car.transform.position;
            log.Add(new Frame(w.Ghost.DrivingTime, p.X, p.Z));
        }
        w.Host.HoldKey(Key.Right, false);
        w.Host.HoldKey(Key.Left, false);
        return log;
    }

    private static Frame At(List<Frame> log, float time)
    {
        var i = log.FindIndex(f => f.Time >= time);
        if (i <= 0) return i == 0 ? log[0] : log[^1];
        var (a, b) = (log[i - 1], log[i]);
        var k = (time - a.Time) / (b.Time - a.Time);
        return new Frame(time, a.X + (b.X - a.X) * k, a.Z + (b.Z - a.Z) * k);
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(47f)]
    public void The_ghost_is_where_the_best_run_was_at_the_same_driving_time(float fps)
    {
        using var first = new GhostWorld();
        first.StartDriving();
        var best = DriveWeaving(first, 720);
        first.Crash();
        Assert.True(File.Exists(first.FilePath));

        // The next run drives straight at another frame rate: the ghost weaves as the best run did.
        using var next = first.Next(fps);
        next.StartDriving(x: 1.5f);
        var frames = (int)(5.5f * fps);
        var widest = 0f;
        var sumOff = 0f;
        for (var f = 0; f < frames; f++)
        {
            next.Host.Step();
            var g = next.Ghost;
            var was = At(best, g.DrivingTime);
            // Between two poses the ghost goes straight: where the car met a limit or turned in
            // between, it cuts the corner by a few centimetres.
            var off = MathF.Abs(g.Position.X - was.X);
            sumOff += off;
            Assert.True(off < 0.1f, $"at {g.DrivingTime:F3} s the ghost is at x {g.Position.X:F3}, the best run was at {was.X:F3}");
            Assert.True(MathF.Abs(g.Position.Z - was.Z) < 0.05f, $"at {g.DrivingTime:F3} s the ghost is at z {g.Position.Z:F3}, the best run was at {was.Z:F3}");
            widest = MathF.Max(widest, MathF.Abs(g.Position.X - next.Car.transform.position.X));
        }
        Assert.True(sumOff / frames < 0.01f, $"the ghost is {sumOff / frames:F3} off the best run's line on average");
        // It follows the recording, not the player.
        Assert.True(widest > 2f, $"the ghost never left the player's line (at most {widest:F2} apart)");
        Assert.Equal(5.5f, next.Ghost.DrivingTime, 0.05f);
    }

    [Fact]
    public void The_clock_starts_when_the_car_moves_not_when_the_run_flow_sets_it_driving()
    {
        using var w = new GhostWorld();
        // The start sequence: driving is set while the car is still hidden behind the one that flies in.
        w.Car.isDriving = true;
        w.Host.Step(600);
        Assert.Equal(0f, w.Ghost.DrivingTime);
        Assert.Equal(0, w.Ghost.Recording.Count);

        // Shown (and already driving, so it moves in that frame too), then a second on the road.
        w.StartDriving();
        w.Host.Step(120);
        Assert.Equal(121 / 120f, w.Ghost.DrivingTime, 0.0001f);
        var paused = w.Ghost.DrivingTime;
        Time.timeScale = 0f;
        w.Host.Step(120);
        Time.timeScale = 1f;
        Assert.Equal(paused, w.Ghost.DrivingTime);
    }

    [Theory]
    [InlineData(-1f, 0f, -1.5f, 0f)]     // before the first pose: the first
    [InlineData(0.25f, 5f, -0.75f, 85f)] // half-way between two poses
    [InlineData(0.6f, 12f, 0.5f, 180f)]  // across ±180 degrees the short way round
    [InlineData(0.8f, 14f, 1f, -170f)]   // past the last pose: the run ended there
    public void Poses_between_samples_are_interpolated(float time, float z, float x, float yaw)
    {
        var track = new GhostTrack();
        track.Offer(new GhostPose(0f, 0f, -1.5f, 0f));
        track.Offer(new GhostPose(0.5f, 10f, 0f, 170f));
        track.Offer(new GhostPose(0.7f, 14f, 1f, -170f), force: true);

        var p = track.PoseAt(time);
        Assert.Equal(z, p.Z, 0.001f);
        Assert.Equal(x, p.X, 0.001f);
        Assert.Equal(yaw, p.Yaw is > 180f ? p.Yaw - 360f : p.Yaw, 0.01f);
    }

    [Fact]
    public void A_ghost_on_top_of_the_car_never_collides_and_fades_away()
    {
        using var w = new GhostWorld();
        w.SaveBest(GhostWorld.Straight(-1.25f, 20f, 60f), 2.4f);
        GameManager.hasProtection = true;
        w.StartDriving();
        w.Car.acceleration = 0f;
        w.Host.Step(360);

        Assert.True(w.Car.isDriving);
        Assert.False(w.Car.lostPanel.activeSelf);
        Assert.True(GameManager.hasProtection, "a contact with the ghost used up the protection");
        var colliders = new List<Collider>();
        w.Ghost.gameObject.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        Assert.Null(w.Ghost.GetComponent<Rigidbody>());
        Assert.Equal(w.Car.transform.position.Z, w.Ghost.Position.Z, 0.5f);
        Assert.Equal(0f, w.Ghost.Alpha);
        Assert.False(w.Ghost.Showing);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(GhostCar.FADE_NEAR, 0f)]
    [InlineData(GhostCar.FADE_FAR, GhostCar.MAX_ALPHA)]
    [InlineData(200f, GhostCar.MAX_ALPHA)]
    public void The_ghost_fades_near_the_players_car(float apart, float alpha) =>
        Assert.Equal(alpha, GhostCar.MAX_ALPHA * GhostCar.Fade(apart), 0.0001f);

    [Theory]
    [InlineData(1.4f, 1.0f, "+0.4 KM")]
    [InlineData(0.8f, 1.0f, "\u22120.2 KM")]
    [InlineData(1.0f, 1.04f, "+0.0 KM")]
    [InlineData(1.0f, 1.07f, "\u22120.1 KM")]
    [InlineData(75.31f, 12.0f, "+63.3 KM")]
    public void The_gap_says_how_far_ahead_or_behind_the_ghost_the_player_is(float playerKm, float ghostKm, string text) =>
        Assert.Equal(text, GhostLabel.Format(playerKm - ghostKm));

    [Theory]
    [InlineData(30f, "\u22120.2 KM", false)] // the ghost drives faster: it leads by 10 units a second for 10 s
    [InlineData(10f, "+0.2 KM", true)]
    public void The_hud_shows_the_gap_with_its_sign_and_colour(float ghostSpeed, string text, bool ahead)
    {
        using var w = new GhostWorld();
        w.SaveBest(GhostWorld.Straight(1.5f, ghostSpeed, 60f), 2.4f);
        w.StartDriving();
        w.Car.acceleration = 0f;
        w.Host.Step(1200);

        Assert.True(w.Ghost.gapTxt.gameObject.activeInHierarchy);
        Assert.Equal(text, w.Ghost.gapTxt.text);
        Assert.Equal(ahead ? w.Ghost.ahead : w.Ghost.behind, w.Ghost.gapTxt.color);
        Assert.True(w.Ghost.Showing);
    }

    [Fact]
    public void After_the_players_wrap_the_ghost_stays_where_its_run_was()
    {
        using var w = new GhostWorld();
        // Both drive at 100 a second, the ghost 50 units behind the player all along.
        w.SaveBest(GhostWorld.Straight(1.5f, 100f, 30f, startZ: MyCar.WRAP_Z - 150f), 70f);
        w.StartDriving();
        w.World.Place(new Vector3(-1.25f, 0, MyCar.WRAP_Z - 100f), 100f);
        w.Host.Step(240);

        // The car has wrapped back to near 0, and the ghost with it, still 50 units behind.
        Assert.Equal(60f, w.Car.addToDistanceDriven);
        Assert.InRange(w.Car.transform.position.Z, 50f, 150f);
        Assert.Equal(w.Car.transform.position.Z - 50f, w.Ghost.Position.Z, 0.5f);
        Assert.Equal("+0.1 KM", w.Ghost.gapTxt.text);
    }

    public static TheoryData<string> NoGhostCases => ["switched off", "no best yet", "a replay"];

    [Theory]
    [MemberData(nameof(NoGhostCases))]
    public void No_ghost_when_switched_off_without_a_best_or_in_a_replay(string when)
    {
        using var w = new GhostWorld();
        w.SaveBest(GhostWorld.Straight(1.5f, 30f, 60f), 2.4f);
        if (when == "switched off") Prefs.SetInt(GhostCar.SETTING_KEY, 0);
        if (when == "no best yet") Prefs.DeleteKey(MyCar.BEST_SCORE_KEY);
        if (when == "a replay") w.Ghost.replaying = true;
        w.StartDriving();
        w.Host.Step(240);

        Assert.False(w.Ghost.Showing);
        Assert.Null(w.Ghost.Best);
        Assert.False(w.Ghost.gapTxt.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Driving_with_a_ghost_allocates_nothing_per_frame()
    {
        using var w = new GhostWorld();
        w.SaveBest(GhostWorld.Straight(1.5f, 30f, 600f), 9f);
        w.StartDriving();
        // Both ways once first, so what is made once on the first turn each way is not counted.
        DriveWeaving(w, 600);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 600; f++)
        {
            var phase = f / 70 % 4;
            w.Host.HoldKey(Key.Right, phase == 0);
            w.Host.HoldKey(Key.Left, phase == 2);
            w.Host.Step();
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(w.Ghost.Showing, $"no ghost: {w.Ghost.Best?.Count} poses, alpha {w.Ghost.Alpha}, at {w.Ghost.Position}, car at {w.Car.transform.position}");
        Assert.True(w.Ghost.Recording.Count > 150);
        Assert.Equal(0, bytes);
    }
}
