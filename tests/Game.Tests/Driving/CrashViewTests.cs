using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Game.Tests.Driving;

/// <summary>What the follow camera shows of a crash when the game-over card sets off: the thing the car hit, close by and not hidden behind the car.</summary>
public class CrashViewTests
{
    /// <summary>The least share of the points on what was hit that the camera must see past the car.</summary>
    private const float SeenShare = 0.45f;

    public enum Hit { Barrier, TrafficCar }

    [Theory]
    [InlineData(Hit.Barrier, 0f)]
    [InlineData(Hit.Barrier, 1.2f)]
    [InlineData(Hit.TrafficCar, 0f)]
    [InlineData(Hit.TrafficCar, -1.2f)]
    public void What_was_hit_is_in_view_beside_the_car_when_the_card_sets_off(Hit what, float across)
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Rig.isPlaying = true;
        w.Rig.targetOffset = w.Rig.offset;
        var start = new Vector3(-1.25f, 0f, 300f);
        w.Place(start, 60f);
        w.Host.RunFor(0.5f);
        var ahead = w.Car.transform.position + new Vector3(across, 0f, 12f);
        var struck = what == Hit.Barrier ? Barrier(ahead) : TrafficCar(ahead, speed: 20f);
        var moment = w.Car.GetComponent<CrashMoment>()!;

        Assert.True(w.Host.RunUntil(() => w.Car.lostPanel.activeSelf, 3f), "the car never hit it");
        Assert.True(w.Host.RunUntil(() => moment.card.anchoredPosition.Y < 619f, 3f), "the card never set off");

        var front = w.Car.transform.position.Z + DrivingCar.ColliderSize.Z / 2;
        var back = struck.transform.position.Z - struck.GetComponent<BoxCollider>()!.size.Z / 2;
        Assert.True(back - front < 1f, $"what was hit stands {back - front:0.0} m ahead of the car: it drove on");
        var share = SeenPastTheCar(w, struck);
        Assert.True(share >= SeenShare, $"the camera sees {share:P0} of what was hit past the car");
    }

    private static GameObject Barrier(Vector3 at) => EngineObject.Instantiate(RoadBarrier.Build(), at, Quaternion.Identity);

    private static GameObject TrafficCar(Vector3 at, float speed)
    {
        var car = EngineObject.Instantiate(Scenes.TrafficCar.Build(), at, Quaternion.Identity);
        var npc = car.GetComponent<NPC>()!;
        npc.speed = speed;
        npc.models = [CarModel.Build(5)];
        return car;
    }

    /// <summary>The share of a grid of points over the shapes of <paramref name="thing"/> that lie in the camera's 16:9 view with no part of the player's car between.</summary>
    private static float SeenPastTheCar(DrivingWorld w, GameObject thing)
    {
        var camera = w.Rig.GetComponent<Camera>()!;
        var eye = camera.transform.position;
        var toCamera = Quaternion.Inverse(camera.transform.rotation);
        var tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var body = w.Car.GetComponentInChildren<BoxCollider>()!.bounds;
        var shapes = new List<MeshShape>();
        thing.GetComponentsInChildren(shapes);
        int all = 0, seen = 0;
        foreach (var s in shapes)
            for (var i = 0; i < 27; i++)
            {
                var p = Vector3.Transform(new Vector3(i % 3 / 2f - 0.5f, i / 3 % 3 / 2f - 0.5f, i / 9 / 2f - 0.5f), s.WorldMatrix);
                all++;
                var local = Vector3.Transform(p - eye, toCamera);
                var inView = local.Z > camera.nearClipPlane && MathF.Abs(local.X) < local.Z * tan * 16f / 9f && MathF.Abs(local.Y) < local.Z * tan;
                if (inView && !Crosses(eye, p, body.min, body.max)) seen++;
            }
        return all == 0 ? 0f : seen / (float)all;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box.</summary>
    private static bool Crosses(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var from = a[axis];
            var d = b[axis] - from;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (from < min[axis] || from > max[axis]) return false;
                continue;
            }
            var t0 = (min[axis] - from) / d;
            var t1 = (max[axis] - from) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
