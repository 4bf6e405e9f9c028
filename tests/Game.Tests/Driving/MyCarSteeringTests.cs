/*
 * Checks how touches and keys slide the car sideways and turn its nose. DrivingAt places a moving
 * car at a given x; the tests then press, drag or hold a key through the world and its host, and
 * compare the position with pixels x gain x sensitivity x frame time. A drag stays in deltaTouch
 * until the finger lifts, so it acts again in each frame. The constants here must match the
 * scene's gain and the host's default frame time.
 */
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

public class MyCarSteeringTests
{
    private const float Dt = 1f / 120f;
    // The scene's steering gain; "sens" is absent, so 1.
    private const float Gain = 0.7f;

    private static DrivingWorld DrivingAt(float x)
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(x, 0, 0), 20f);
        return w;
    }

    /// <summary>
    /// 12 pixels give 12 x 0.7 / 120 = 0.07 units in one frame. The 200 pixel rows would slide 1.17
    /// units, from 1.9 to 3.07, and are held at the limit, where the nose is to point straight
    /// ahead instead of into the edge.
    /// </summary>
    [Theory]
    [InlineData(-1.25f, 12f, -1.18f, 7.875f)] // 12 px drag: 0.07 units, target nose 7.875 degrees right
    [InlineData(-1.25f, -12f, -1.32f, -7.875f)]
    [InlineData(-1.25f, 0f, -1.25f, 0f)] // a touch that does not move leaves the old (zero) drag
    [InlineData(1.9f, 200f, 2.0f, 0f)] // stops exactly on the right limit, nose straight ahead
    [InlineData(-4.4f, -200f, -4.5f, 0f)] // and on the left one
    public void A_drag_slides_the_car_between_the_limits_and_turns_its_nose(float startX, float dx, float expectedX, float targetYaw)
    {
        var w = DrivingAt(startX);
        w.Press();
        // Position and heading are set again after the press, so the one frame of the drag starts
        // from exactly known values.
        w.Car.transform.position = new Vector3(startX, 0, 0);
        // The nose starts 20 degrees off, because a frame closes only 0.3 of the gap to the
        // target. For target 0 that leaves it near 14 degrees.
        var before = Euler.Yaw(20f);
        w.Car.transform.rotation = before;

        w.MoveBy(dx);

        Assert.Equal(expectedX, w.Car.transform.position.X, 4);
        var expected = Euler.Lerp(before, Euler.Yaw(targetYaw), 0.3f);
        Assert.True(Euler.Angle(expected, w.Car.transform.rotation) < 0.01f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_sensitivity_setting_scales_the_slide(float steeringSensitivity)
    {
        var w = new DrivingWorld();
        // The setting is stored before ShowCar, so DrivingAt can't be used. At 12 pixels the slide
        // is 0.035, 0.07 or 0.14 units.
        Prefs.SetFloat("sens", steeringSensitivity);
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 0), 20f);
        w.Press();

        w.MoveBy(12f);

        Assert.Equal(-1.25f + 12f * Gain * steeringSensitivity * Dt, w.Car.transform.position.X, 4);
    }

    [Fact]
    public void A_finger_resting_after_a_drag_keeps_steering_until_it_lifts()
    {
        // The start lies far to the left because the drag acts in 11 frames of 0.233 units each,
        // about 2.6 in all. The car ends near -1.4 and never meets the limit, which would spoil
        // the sum.
        var w = DrivingAt(-4f);
        w.Press();
        w.MoveBy(40f);
        var step = 40f * Gain * Dt;
        var x = w.Car.transform.position.X;

        w.Host.Step(10);
        Assert.Equal(40f, w.Car.deltaTouch);
        Assert.Equal(x + 10 * step, w.Car.transform.position.X, 3);

        w.Release();
        x = w.Car.transform.position.X;
        w.Host.Step(5);
        Assert.Equal(0f, w.Car.deltaTouch);
        Assert.Equal(x, w.Car.transform.position.X);
    }

    [Theory]
    [InlineData(10f, true)] // the hint goes only at more than 10 pixels
    [InlineData(10.5f, false)]
    [InlineData(-10.5f, false)]
    public void The_steering_hint_goes_at_the_first_clear_swipe(float dx, bool tipShown)
    {
        var w = DrivingAt(-1.25f);
        Assert.True(w.Car.tip.activeSelf);
        w.Press();
        w.MoveBy(dx);
        w.Host.Step();
        Assert.Equal(tipShown, w.Car.tip.activeSelf);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    public void A_held_key_steers_as_a_moving_touch(Key key, int direction)
    {
        var w = DrivingAt(-1.25f);
        w.Host.HoldKey(key, true);
        w.Host.Step();

        // The key speed is given in screens per second; 1280 turns it into pixels and the division
        // by 120 into the share of one frame.
        var delta = direction * 1280 * MyCar.KEY_DRAG_SCREENS_PER_SECOND / 120f;
        Assert.Equal(delta, w.Car.deltaTouch, 3);
        Assert.Equal(-1.25f + delta * Gain * Dt, w.Car.transform.position.X, 4);
        Assert.False(w.Car.tip.activeSelf);

        w.Host.HoldKey(key, false);
        w.Host.Step();
        Assert.Equal(0f, w.Car.deltaTouch);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    [InlineData(1f / 240f)]
    public void A_held_key_slides_the_car_equally_fast_at_any_frame_rate(float frameTime)
    {
        var w = DrivingAt(-1.25f);
        w.Host.FrameTime = frameTime;
        w.Host.HoldKey(Key.Right, true);
        // The frame count always covers 0.2 seconds: 6 frames at 1/30, 48 at 1/240. The expected
        // slide depends on that time and not on the number of frames.
        var frames = (int)MathF.Round(0.2f / frameTime);
        w.Host.Step(frames);
        var perSecond = MyCar.KeyDragPixelsPerFrame * Gain;
        Assert.Equal(-1.25f + perSecond * frames * frameTime, w.Car.transform.position.X, 2);
    }

    [Fact]
    public void A_touch_wins_over_the_keys()
    {
        var w = DrivingAt(-1.25f);
        // The finger rests without moving. Its drag of zero must still keep the held key from
        // steering.
        w.Press();
        w.Host.HoldKey(Key.Right, true);
        w.Host.Step(5);
        Assert.Equal(0f, w.Car.deltaTouch);
        Assert.Equal(-1.25f, w.Car.transform.position.X);
    }
}
