/*
 * Checks a run without crashes: acceleration from car and boost, speed growth, the instruments
 * that follow the speed, the distance label and the jump back at z 30000. Each test builds a
 * DrivingWorld, shows the car, places it at a position and speed, and steps frames of 1/120 second
 * before reading the car's fields. ReadDistance turns the label back into numbers for the two
 * distance tests. Settings such as the boost must be in place before ShowCar.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Driving;

public class MyCarRunTests
{
    /// <summary>
    /// The floor of 0.7 and the cap of 3 apply to the price part alone, and the boost multiplies
    /// afterwards. That is why the dearest car with boost 50 reaches 3 x 1.5 = 4.5, above the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.7f)] // price 0
    [InlineData(1, 0f, 0.7f)] // price 1000, still the floor
    [InlineData(2, 0f, 2.0f)] // price 7500
    [InlineData(3, 0f, 3.0f)] // price 20000, capped
    [InlineData(0, 50f, 1.05f)] // boost 50 multiplies by 1.5
    [InlineData(3, 50f, 4.5f)]
    public void The_car_price_and_the_gym_boost_set_the_acceleration(int car, float boost, float multi)
    {
        var w = new DrivingWorld();
        GameManager.boost = boost;
        // This must be read before ShowCar, which multiplies the car's acceleration in place.
        var baseAcceleration = w.Car.acceleration;
        w.ShowCar(car);

        Assert.Equal(multi, w.Car.finalAccelerationMulti, 4);
        Assert.Equal(baseAcceleration * multi, w.Car.acceleration, 4);
    }

    [Fact]
    public void The_start_logs_the_car_multiplier()
    {
        var w = new DrivingWorld();
        w.ShowCar(0);
        Assert.True(w.Host.LogLines.Contains("acceleration Multi is: 0.7"));
    }

    [Fact]
    public void The_speed_grows_linearly_to_300_and_stays_there()
    {
        var w = new DrivingWorld();
        w.ShowCar(0);
        // With keepSpeed false the speed is free to grow. 120 frames are one second, so the car
        // gains its acceleration exactly once.
        w.Place(Vector3.Zero, 10f, keepSpeed: false);
        w.Host.Step(120);
        Assert.Equal(10f + w.Car.acceleration, w.Car.localVelocity.Z, 2);

        // Two seconds at 400 would add 800, so the speed surely runs into the limit of 300.
        w.Car.acceleration = 400f;
        w.Host.Step(240);
        Assert.Equal(300f, w.Car.localVelocity.Z);
        Assert.Equal("300.0 Km/h", w.Car.speedometerTxt.text);
        Assert.True(w.Car.blackSmoke.activeSelf);
    }

    /// <summary>
    /// The rows cover the slopes and their ends. The needle turns 2 degrees per 3 units of speed:
    /// 90 - 150 x 2/3 = -10, and it stops at -90 from 270 on. The field of view fits 83 + speed x
    /// 23/300 but not below 87, so 30 gives 87 and not 85.3. The pitch fits 0.75 + speed x 0.015,
    /// held at 3 from 150 on.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 87f, 0.75f)]
    [InlineData(30f, 70f, 87f, 1.2f)]
    [InlineData(150f, -10f, 94.5f, 3f)]
    [InlineData(270f, -90f, 103.7f, 3f)]
    [InlineData(300f, -90f, 106f, 3f)]
    public void Needle_field_of_view_and_engine_pitch_follow_the_speed(float speed, float needle, float fov, float pitch)
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(Vector3.Zero, speed);
        w.Host.Step();

        Assert.True(Euler.Angle(Euler.FromDegrees(0, 0, needle), w.Car.speedometer.localRotation) < 0.01f);
        Assert.Equal(fov, w.Car.myCamera.fieldOfView, 3);
        Assert.Equal(pitch, w.Car.engineSound.pitch, 3);
        Assert.Equal(speed.ToString("F1", CultureInfo.InvariantCulture) + " Km/h", w.Car.speedometerTxt.text);
        // The smoke needs more than 150; at exactly 150 it is still off.
        Assert.Equal(speed > 150f, w.Car.blackSmoke.activeSelf);
    }

    [Fact]
    public void A_car_that_does_not_drive_stands_still_with_its_engine_off()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 40), 50f, driving: false);
        w.Host.Step(10);
        Assert.Equal(40f, w.Car.transform.position.Z);
        Assert.False(w.Car.engineSound.enabled);
        // A pitch of 2 shows that the speed no longer sets it: by the slope of the driving car, 50
        // would give 1.5.
        Assert.Equal(2f, w.Car.engineSound.pitch);
    }

    /// <summary>
    /// The size tag is never closed in the label, and the kilometres must have exactly three
    /// decimals and a point. A change to the label's format breaks both distance tests here.
    /// </summary>
    private static readonly Regex DistanceText = new(@"^<size=(?<size>[0-9.]+)>DISTANCE:\n(?<km>[0-9]+\.[0-9]{3}) KM$");

    private static (float Size, float Km) ReadDistance(string label)
    {
        var m = DistanceText.Match(label);
        Assert.True(m.Success, label);
        return (float.Parse(m.Groups["size"].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups["km"].Value, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_distance_label_shows_kilometres_under_a_flickering_size_tag()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        // Speed 0 holds the distance at 1234.5 x 2 / 1000 = 2.469 km, so only the size may differ
        // from frame to frame.
        w.Place(new Vector3(-1.25f, 0, 1234.5f), 0f);
        var sizes = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            w.Host.Step();
            var (size, km) = ReadDistance(w.Car.distanceTxt.text);
            Assert.InRange(size, 97f, 103f);
            Assert.Equal(2.469f, km);
            sizes.Add(size);
        }
        Assert.True(sizes.Count > 1);
    }

    [Fact]
    public void Past_z_30000_car_and_obstacles_move_back_and_the_distance_carries_on()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(1f, 0, 29995f), 300f);
        var ahead = DrivingWorld.Tagged("Obstacle", new Vector3(0, 0, 30100f));
        var behind = DrivingWorld.Tagged("Obstacle", new Vector3(0, 0, 29990f));
        var scenery = DrivingWorld.Tagged("Untagged", new Vector3(0, 0, 30100f));

        var last = 0f;
        var wrapZ = 0f;
        for (var i = 0; i < 6; i++)
        {
            // At speed 300 a frame moves the car 2.5 units, so this is where it will be before any
            // jump back. The value from the frame in which addToDistanceDriven first becomes
            // positive is the shift that the obstacles must share.
            var z = w.Car.transform.position.Z + 2.5f;
            w.Host.Step();
            if (w.Car.addToDistanceDriven > 0 && wrapZ == 0) wrapZ = z;
            var (_, km) = ReadDistance(w.Car.distanceTxt.text);
            // A frame adds 2.5 x 2 / 1000 = 0.005 km, also in the frame of the jump. The first
            // round is skipped because there is no earlier reading to compare with.
            if (i > 0) Assert.InRange(km - last, 0f, 0.0051f);
            last = km;
        }

        // The 30000 units left behind are kept as 60 km and added to the label from then on.
        Assert.Equal(60f, w.Car.addToDistanceDriven);
        Assert.Equal(1f, w.Car.transform.position.X);
        Assert.InRange(w.Car.transform.position.Z, 2.4f, 10.1f);
        Assert.Equal(30100f - wrapZ, ahead.transform.position.Z, 1);
        Assert.Equal(29990f - wrapZ, behind.transform.position.Z, 1);
        Assert.Equal(30100f, scenery.transform.position.Z);
    }
}
