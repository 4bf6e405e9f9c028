using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

public class CrashMomentTests
{
    private static (DrivingWorld World, CrashMoment Moment) Crashed()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 300f), 80f);
        w.HitWith("Obstacle", frames: 2);
        return (w, w.Car.GetComponent<CrashMoment>()!);
    }

    private static int ActiveSparks(CrashMoment m) => m.sparks.Count(s => s.gameObject.activeInHierarchy);

    [Fact]
    public void The_impact_flashes_throws_sparks_and_knocks_the_model_askew_while_the_card_waits_below()
    {
        var (w, m) = Crashed();

        // The crash itself is the car's, on the contact frame: panel shown, run stopped.
        Assert.True(w.Car.lostPanel.activeSelf);
        Assert.False(w.Car.isDriving);
        Assert.True(m.flash.gameObject.activeInHierarchy);
        Assert.True(m.flash.color.a > 0.3f);
        Assert.True(ActiveSparks(m) > 10);
        Assert.True(m.bang.isPlaying);
        Assert.True(m.card.rect.y > UIRect.ReferenceHeight, $"the card covers the crash at once: y={m.card.rect.y}");
        Assert.True(m.dim.color.a < 0.1f);

        w.Host.RunFor(0.25f);
        Assert.InRange(Euler.Angle(Quaternion.Identity, m.model.localRotation), CrashMoment.Knock - 1f, CrashMoment.Knock + 5f);
        // The car's body, which the road and the camera follow, stays straight.
        Assert.True(Euler.Angle(Quaternion.Identity, w.Car.transform.rotation) < 0.01f);

        // The card sets off a frame after the car is at rest, and slides for its time.
        w.Host.RunFor(CrashMoment.CardDelay + CrashMoment.CardSlide - 0.25f + 2 * w.Host.FrameTime);
        Assert.False(m.flash.gameObject.activeInHierarchy);
        Assert.Equal(0, ActiveSparks(m));
        Assert.Equal(Vector2.Zero, m.card.anchoredPosition);
        Assert.Equal(Ui.Dim.a, m.dim.color.a, 3);
    }

    /// <summary>At 120 frames a second, and at four: a slow machine's frames are longer, the moments the same.</summary>
    [Theory]
    [InlineData(1f / 120f)]
    [InlineData(1f / 4f)]
    public void The_card_waits_on_the_game_clock_until_the_car_has_come_to_rest(float frameTime)
    {
        var (w, m) = Crashed();
        w.Host.FrameTime = frameTime;
        var hitAt = Time.time - Time.deltaTime;
        var poses = new List<(float At, Vector3 Position, Quaternion Turn, float CardY)>();
        while (Time.time - hitAt < CrashMoment.CardDelay + CrashMoment.CardSlide + 0.5f)
        {
            w.Host.Step();
            poses.Add((Time.time - hitAt, m.model.localPosition, m.model.localRotation, m.card.anchoredPosition.Y));
        }

        var rest = poses[^1];
        var firstMove = poses.First(p => p.CardY < 619f);
        Assert.True(firstMove.At > CrashMoment.RestSeconds - 0.01f,
            $"the card set off {firstMove.At:0.00} s after the impact, before the car came to rest at {CrashMoment.RestSeconds} s");
        // From the moment the card sets off, the car stands still where it came to rest.
        foreach (var p in poses.Where(p => p.At >= firstMove.At))
        {
            Assert.True(Vector3.Distance(p.Position, rest.Position) < 1e-4f, $"the car still moves at {p.At:0.00} s");
            Assert.True(Euler.Angle(p.Turn, rest.Turn) < 0.01f, $"the car still turns at {p.At:0.00} s");
        }
        // And before it, it was still settling: the rest is a moment of its own, not the knock's end.
        Assert.Contains(poses, p => p.At > 0.2f && p.At < CrashMoment.RestSeconds - 0.1f && Vector3.Distance(p.Position, rest.Position) > 0.02f);
        Assert.Equal(0f, rest.CardY, 3);
        // However long the frames, one of them shows the car at rest with the card still below.
        Assert.Contains(poses, p => p.At >= CrashMoment.RestSeconds && p.CardY > 619.9f);
    }

    [Fact]
    public void A_continue_puts_the_model_straight_and_the_next_crash_plays_again()
    {
        var (w, m) = Crashed();
        w.Host.RunFor(1f);
        w.Car.OnAdFinished();
        w.Host.Step();
        Assert.Equal(Quaternion.Identity, m.model.localRotation);
        Assert.Equal(Vector3.Zero, m.model.localPosition);

        w.HitWith("Obstacle", frames: 2);
        Assert.True(m.Playing);
        Assert.True(m.flash.gameObject.activeInHierarchy);
        Assert.True(m.card.rect.y > UIRect.ReferenceHeight);
    }

    [Fact]
    public void Protection_used_up_plays_no_crash()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 300f), 80f);
        Game.Shell.GameManager.hasProtection = true;
        w.HitWith("Obstacle", frames: 2);
        var m = w.Car.GetComponent<CrashMoment>()!;
        Assert.False(m.Playing);
        Assert.False(m.flash.gameObject.activeInHierarchy);
    }
}
