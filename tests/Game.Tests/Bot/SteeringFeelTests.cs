using EndlessDrive.Game.Bot;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Tests.Driving;

namespace EndlessDrive.Game.Tests.Bot;

/// <summary>
/// The automatic player's feel for the steering keys, on the real car: what it learns from held keys,
/// and that it clears a barrier at any frame rate without weaving.
/// </summary>
public sealed class SteeringFeelTests
{
    private static DrivingWorld CarAt(float x, float speed, float frameTime)
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(x, 0, 0), speed);
        w.Host.FrameTime = frameTime;
        return w;
    }

    /// <summary>Holds right for the given frame times, letting the feel learn from each frame; returns the car's speed across.</summary>
    private static float HoldRight(DrivingWorld w, SteeringFeel feel, IReadOnlyList<float> frameTimes)
    {
        var from = w.Car.transform.position.X;
        var time = 0f;
        foreach (var dt in frameTimes)
        {
            feel.Learn(w.Car.transform.position.X);
            w.Host.FrameTime = dt;
            w.Host.HoldKey(Key.Right, true);
            feel.Held(1, w.Car.transform.position.X, dt);
            w.Host.Step();
            time += dt;
        }
        feel.Learn(w.Car.transform.position.X);
        return (w.Car.transform.position.X - from) / time;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(240)]
    public void A_held_key_is_learnt_as_the_same_speed_across_and_a_tolerance_of_half_a_frames_move(int fps)
    {
        var dt = 1f / fps;
        var w = CarAt(-4f, 20f, dt);
        var feel = new SteeringFeel();

        var speed = HoldRight(w, feel, Enumerable.Repeat(dt, fps / 5).ToArray());

        // The car's own rule: the key's drag per frame times the steering gain, whatever the frame rate.
        Assert.Equal(MyCar.KeyDragPixelsPerFrame * w.Car.touchSensitivity, speed, 2);
        Assert.Equal(speed, feel.LateralSpeed(dt), 2);
        Assert.Equal(MathF.Max(SteeringFeel.MinTolerance, 0.5f * speed * dt), feel.Tolerance(dt), 3);
    }

    [Fact]
    public void Frame_times_that_vary_do_not_unsettle_what_is_learnt()
    {
        var w = CarAt(-4f, 20f, 1f / 60f);
        var feel = new SteeringFeel();
        // A window's frames are never even: a long one, then short ones, and so on.
        var times = Enumerable.Range(0, 40).Select(i => i % 2 == 0 ? 1f / 30f : 1f / 240f).ToArray();

        HoldRight(w, feel, times);

        var speed = MyCar.KeyDragPixelsPerFrame * w.Car.touchSensitivity;
        foreach (var dt in new[] { 1f / 30f, 1f / 240f })
        {
            Assert.Equal(speed, feel.LateralSpeed(dt), 1);
            Assert.Equal(MathF.Max(SteeringFeel.MinTolerance, 0.5f * speed * dt), feel.Tolerance(dt), 2);
        }
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(240)]
    public void The_automatic_player_clears_a_barrier_in_line_without_weaving(int fps)
    {
        var w = CarAt(-1.25f, 40f, 1f / fps);
        var barrier = EngineObject.Instantiate(RoadBarrier.Build(), new Vector3(-1.25f, 0, 45f), Quaternion.Identity);
        var bot = new AutoPlayer(new BotSettings { CrashAfterSeconds = 0 });
        var flips = 0;
        var lastKey = 0;
        var restX = new List<float>();

        for (var f = 0; f < 2 * fps; f++)
        {
            bot.FillInput(w.Host.Input, w.Host.FrameTime);
            var key = w.Host.Input.KeysDown.Contains(Key.Right) ? 1 : w.Host.Input.KeysDown.Contains(Key.Left) ? -1 : 0;
            if (key != 0 && lastKey != 0 && key != lastKey) flips++;
            if (key != 0) lastKey = key;
            w.Host.Step();
            if (f >= 3 * fps / 2) restX.Add(w.Car.transform.position.X);
        }

        Assert.False(w.Car.lostPanel.activeSelf, $"the car hit the barrier at {fps} fps");
        Assert.True(w.Car.transform.position.Z > barrier.transform.position.Z + 10f, "the car did not get past the barrier");
        Assert.True(flips <= 2, $"the player turned the keys back and forth {flips} times at {fps} fps");
        // Once past, the car settles: it stays within a small band rather than sliding to and fro.
        Assert.True(restX.Max() - restX.Min() < 1.5f, $"the car wandered {restX.Min():0.00}..{restX.Max():0.00} after the barrier");
    }
}
