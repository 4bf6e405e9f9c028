/*
 * Runs NetworkCar and NetworkFollowPlayers on a bare HeadlessHost, without the race scene or a
 * network. The tests set the components' fields by hand, step frames, and compare speeds,
 * positions and label texts with values worked out beforehand.
 */
using EndlessDrive.Game.Race;

namespace EndlessDrive.Game.Tests.Race;

/// <summary>The race car's motion and the race camera, on a bare scene.</summary>
public class RaceCarTests
{
    /// <summary>
    /// From 15, an acceleration of 10 needs 98.5 seconds to reach 1000 (15 + 985). The test runs
    /// two seconds longer, so a car without the cap would be past it.
    /// </summary>
    [Theory]
    [InlineData(10f, 98.5f, 1000f)]
    [InlineData(0f, 30f, 15f)]
    public void A_car_accelerates_from_15_and_is_held_at_1000(float acceleration, float seconds, float speed)
    {
        var host = new HeadlessHost();
        var car = new GameObject("car").AddComponent<NetworkCar>();
        car.acceleration = acceleration;
        car.isMoving = true;
        host.Step();
        host.RunFor(seconds + 2f);
        Assert.Equal(speed, car.localVelocity.Z, 2);
        var z = car.transform.position.Z;
        car.isMoving = false;
        host.Step(10);
        // The comparison is exact: a car that is not moving must not creep at all, whatever speed
        // it had.
        Assert.Equal(z, car.transform.position.Z);
    }

    [Fact]
    public void The_camera_widens_with_the_gap_and_shows_distances_in_metres()
    {
        var host = new HeadlessHost();
        ClassWide.Reset();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var rig = new GameObject("rig");
        rig.transform.position = new Vector3(0, 10, -10);
        var cam = rig.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 6;
        var follow = rig.AddComponent<NetworkFollowPlayers>();
        (follow.car1, follow.car2, follow.myCamera) = (a, b, cam);
        follow.player1DistanceTxt = new GameObject("t1").AddComponent<Label>();
        follow.player2DistanceTxt = new GameObject("t2").AddComponent<Label>();
        host.Step();
        // Both cars stand at the same place, so the gap is 0 and the camera keeps its starting
        // size.
        Assert.Equal(6f, cam.orthographicSize);

        b.position = new Vector3(0, 0, 10);
        a.position = new Vector3(0, 0, 200);
        host.FrameTime = 1f / 10f;   // slower than 19 frames a second: the rig lands on its target
        host.Step();
        Assert.Equal(6f + 190f, cam.orthographicSize, 3);
        // The middle of 10 and 200 is 105, and the rig keeps its starting offset of -10 along the
        // road, which gives 95.
        Assert.Equal(new Vector3(0, 10, 95), rig.transform.position);
        // A position of 200 reads as 2000.00, ten metres to the unit. The last character is cut
        // off here and checked on the next line.
        Assert.Equal(" : " + 2000f.ToString("F2", System.Globalization.CultureInfo.CurrentCulture), follow.player1DistanceTxt.text[..^1]);
        Assert.EndsWith("m", follow.player1DistanceTxt.text);
    }
}
