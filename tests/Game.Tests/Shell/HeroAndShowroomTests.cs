/*
 * Checks the hero figures and the showroom around them: body parts, the walk into the car, the gym
 * poses, the showroom's departure and the camera's framing. The heroes hang under one rig, the
 * first child of brusko, so its transform and animator serve whichever hero is shown. Poses and
 * movements are read from transforms after game time has run.
 */
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class HeroAndShowroomTests
{
    private static readonly string[] Joints = ["Hip L", "Hip R", "Shoulder L", "Shoulder R", "Torso", "Neck"];

    [Fact]
    public void The_heroes_are_distinct_models_with_head_body_arms_and_legs()
    {
        var gm = new MenuWorld().Gm;

        Assert.True(gm.garage.characters.Length >= 4);
        Assert.Equal(gm.garage.characters.Length, gm.garage.characters.Select(ModelBounds.Fingerprint).Distinct().Count());
        Assert.All(gm.garage.characters, c =>
        {
            Assert.All(Joints, j => Assert.NotNull(c.transform.Find(j)));
            Assert.InRange(ModelBounds.Of(c).size.Y, 1.7f, 2.2f);
        });
        // The shared parent lets one animation move any chosen hero.
        Assert.Same(gm.garage.characters[0].transform.parent, gm.brusko.transform.GetChild(0));
    }

    [Fact]
    public void On_entering_the_car_the_hero_walks_from_the_door_into_the_car_and_disappears()
    {
        var w = new MenuWorld();
        var rig = w.Gm.brusko.transform.GetChild(0);
        w.Gm.Play();

        w.RunFor(3f);

        var hero = rig.position;
        // The hero vanishes by being scaled to zero, so his position can still be read and must
        // lie near the car.
        Assert.Equal(Vector3.Zero, rig.localScale);
        Assert.InRange(hero.X, MenuPlaces.DoorSpot.X + 0.5f, MenuPlaces.CarSpot.X + 0.5f);
        Assert.True(rig.GetComponent<HeroAnimator>()!.IsInCar);
    }

    [Theory]
    [InlineData(HeroAnimator.Pushup, 1f)]
    [InlineData(HeroAnimator.BenchPress, -1f)]
    public void The_gym_loops_lay_the_hero_down_face_down_or_on_his_back(string exercise, float headAlongFacing)
    {
        var w = new MenuWorld();
        var rig = w.Gm.brusko.transform.GetChild(0);
        var facing = w.Gm.brusko.transform.forward;

        rig.GetComponent<Animator>()!.SetBool(exercise, true);
        w.RunFor(0.5f);

        // The rig's up axis points towards the head. Face down it leans along the facing direction
        // and on the back against it, so the sign turns both cases into one test. A dot product of
        // 0.45 allows about 63 degrees between them.
        Assert.True(Vector3.Dot(rig.up, facing) * headAlongFacing > 0.45f, $"{rig.up} against {facing}");
        rig.GetComponent<Animator>()!.SetBool(exercise, false);
        w.RunFor(0.1f);
        Assert.True(rig.up.Y > 0.99f);
    }

    [Fact]
    public void The_showroom_flies_up_and_away_after_play_is_pressed()
    {
        var w = new MenuWorld();
        w.Gm.Play();

        w.RunFor(2f);
        Assert.True(w.Gm.env.transform.position.Y > 5f);
        Assert.Equal(1, w.Gm.env.GetComponent<AudioSource>()!.PlayCount);
        w.RunFor(2f);
        // Four seconds after the press the showroom is switched off, not just out of sight.
        Assert.False(w.Gm.env.activeSelf);
    }

    [Fact]
    public void The_lobby_view_frames_the_hero_and_the_display_car_from_the_first_frame()
    {
        var w = new MenuWorld();
        var camera = w.Rig.GetComponent<Camera>()!;

        foreach (var shown in new[] { w.Gm.fakeCar, w.Gm.garage.characters[0] })
        {
            var b = ModelBounds.Of(shown);
            for (var i = 0; i < 8; i++)
            {
                // The three bits of i pick a side on X, Y and Z. For i = 5 that is max X, min Y
                // and max Z, and 0 to 7 visit all eight corners.
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var (x, y) = OnScreen(camera, corner);
                Assert.InRange(x, 0.1f, 0.9f);
                Assert.InRange(y, 0.15f, 0.85f);
            }
        }
    }

    /// <summary>Where a world point shows on a 16:9 screen, from 0 to 1 across and down.</summary>
    private static (float X, float Y) OnScreen(Camera camera, Vector3 world)
    {
        var t = camera.transform;
        var local = Vector3.Transform(world - t.position, Quaternion.Inverse(t.rotation));
        // Dividing by a negative depth would mirror the point, and it could then seem to be on
        // screen.
        Assert.True(local.Z > 0, "behind the camera");
        // The field of view is the full vertical angle in degrees. Dividing by 360 halves it and
        // converts to radians in one go, so 60 degrees gives tan 30, about 0.577.
        var tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        // At depth 10 that puts the top edge 5.77 above the centre, where Y comes out as 0. Y is
        // subtracted because the screen counts downwards.
        return (0.5f + local.X / (local.Z * tan * 16f / 9f) / 2f, 0.5f - local.Y / (local.Z * tan) / 2f);
    }
}
