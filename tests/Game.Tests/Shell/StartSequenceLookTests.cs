/*
 * Plays the start sequence on a launched MenuWorld and measures the camera, the hero, his shadow
 * and the countdown as time passes. Gap, InView and the corner loop treat each MeshShape as a cube
 * from -0.5 to 0.5 that its WorldMatrix carries into the world. The frame loops gather faults or
 * times in lists and assert after the run, so a failure can name the shapes and moments concerned.
 */
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

/// <summary>What the camera sees while the start sequence runs: no garage in its face, no leftovers on the road.</summary>
public class StartSequenceLookTests
{
    /// <summary>The near clipping distance and a little more: anything closer shows cut open.</summary>
    private const float Clearance = 0.4f;

    [Fact]
    public void The_camera_never_comes_near_any_part_of_the_showroom_and_sees_none_of_it_once_it_follows()
    {
        var w = new MenuWorld();
        var camera = w.Rig.GetComponent<Camera>()!;
        var shapes = new List<MeshShape>();
        // Collected once before Play, inactive shapes included, so one switched on during the
        // sequence is measured too. The loop skips those that are off in the current frame.
        w.Gm.env.GetComponentsInChildren(shapes, includeInactive: true);
        w.Gm.Play();

        var worstGap = float.MaxValue;
        var seenLate = new List<string>();
        for (var time = 0f; time < 5f; time += w.Host.FrameTime)
        {
            w.Host.Step();
            var eye = camera.transform.position;
            foreach (var s in shapes)
            {
                if (!s.gameObject.activeInHierarchy) continue;
                worstGap = MathF.Min(worstGap, Gap(s, eye));
                // The gap counts from the first frame, but the showroom may stay in view for the
                // first two seconds, while the camera leaves it.
                if (time > 2f && InView(camera, s)) seenLate.Add($"{s.gameObject.name} at {time:0.00} s");
            }
        }

        Assert.True(worstGap > Clearance, $"the camera came within {worstGap:0.00} of the showroom");
        Assert.True(seenLate.Count == 0, "still in view: " + string.Join(", ", seenLate.Distinct().Take(5)));
    }

    [Fact]
    public void The_hero_gets_in_at_the_door_and_no_part_of_him_passes_through_the_car()
    {
        var w = new MenuWorld();
        // Measured once, before Play, from the body, cabin and roof alone, so wheels and other
        // parts do not widen the box.
        var car = ModelBounds.Of(w.Gm.fakeCar, s => s.gameObject.name is "Body" or "Cabin" or "Roof");
        // A shape of the hero counts as inside once any corner lies this deep in the car's body.
        const float depth = 0.04f;
        // The box is drawn in by the depth on each side, so a corner touching the car's surface or
        // just under it is not counted.
        var inside = new Bounds(car.min + new Vector3(depth), car.max - new Vector3(depth));
        var hero = new List<MeshShape>();
        w.Gm.brusko.GetComponentsInChildren(hero, includeInactive: true);
        w.Gm.Play();

        var through = new List<string>();
        var nearest = float.MaxValue;
        for (var time = 0f; time < 5f; time += w.Host.FrameTime)
        {
            w.Host.Step();
            foreach (var s in hero)
            {
                if (!s.gameObject.activeInHierarchy || s.gameObject.name == "Shadow") continue;
                // The first row of the matrix is the shape's x axis in the world, and its length
                // is the scale along x.
                var m = s.WorldMatrix;
                // A shape shrunk to nothing has gone in; its size no longer shows.
                if (new Vector3(m.M11, m.M12, m.M13).Length() < 0.01f) continue;
                for (var i = 0; i < 8; i++)
                {
                    // The three bits of i pick the corner: i = 5, binary 101, gives (0.5, -0.5,
                    // 0.5).
                    var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), m);
                    // Sideways distance to the car along x: with sides at -1 and 1, a corner at
                    // 1.2 gives max(-2.2, 0.2) = 0.2. It is negative between the sides, and the
                    // smallest value of the run is kept.
                    nearest = MathF.Min(nearest, MathF.Max(car.min.X - corner.X, corner.X - car.max.X));
                    if (Contains(inside, corner)) through.Add($"{s.gameObject.name} at {time:0.00} s");
                }
            }
        }

        Assert.True(through.Count == 0, "inside the car: " + string.Join(", ", through.Distinct().Take(6)));
        // He walks right up to the door, not stopping a stride short.
        Assert.True(nearest < 0.3f, $"the hero stays {nearest:0.00} away from the car's side");
    }

    private static bool Contains(in Bounds b, Vector3 p) =>
        p.X > b.min.X && p.X < b.max.X && p.Y > b.min.Y && p.Y < b.max.Y && p.Z > b.min.Z && p.Z < b.max.Z;

    [Fact]
    public void The_heros_shadow_walks_with_him_and_goes_with_him()
    {
        var w = new MenuWorld();
        var rig = w.Gm.brusko.transform.GetChild(0);
        var shadow = w.Gm.brusko.transform.Find("Shadow")!;
        w.Gm.Play();

        w.RunFor(2.2f);
        // Height is left out of the check, since the shadow need not be level with the rig; x and
        // z alone show whether it keeps up.
        var under = rig.position - shadow.position;
        Assert.True(MathF.Abs(under.X) < 0.05f && MathF.Abs(under.Z) < 0.05f, $"the shadow lags the hero by {under}");
        // That makes 3.2 s since Play, by when the shadow must have gone along with the hero.
        w.RunFor(1f);
        Assert.False(shadow.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_countdown_fills_the_wait_and_says_go_the_moment_the_car_takes_over()
    {
        var w = new MenuWorld();
        var countdown = Runtime.Current.Components.OfType<StartCountdown>().Single();
        var shownAt = new List<(string What, float At)>();
        w.Gm.Play();
        // Runs past GO! at 5 s, long enough for the text to be cleared again, which the last
        // assertion needs.
        for (var time = 0f; time < 6.5f; time += w.Host.FrameTime)
        {
            w.Host.Step();
            var now = countdown.Showing;
            // Notes a text on the first frame it appears. Empty text and repeats of the last entry
            // are passed over, so the list holds changes only.
            if (now.Length > 0 && (shownAt.Count == 0 || shownAt[^1].What != now)) shownAt.Add((now, time));
            if (now == "GO!") Assert.True(w.Gm.myCar.activeSelf, "GO! before the car drives");
        }

        Assert.Equal(["3", "2", "1", "GO!"], shownAt.Select(s => s.What));
        // Rounding to a tenth absorbs the part of a frame by which a text can miss the full
        // second.
        Assert.Equal([2f, 3f, 4f, 5f], shownAt.Select(s => MathF.Round(s.At, 1)));
        Assert.Equal("", countdown.Showing);
    }

    /// <summary>The distance from a point to a shape's box, in world units.</summary>
    private static float Gap(MeshShape s, Vector3 p)
    {
        // Takes the point into the box's own space, clamps it to the cube and measures back in the
        // world, so scale counts properly. For an unscaled box at the origin, (2, 0, 0) clamps to
        // (0.5, 0, 0), a gap of 1.5; a point inside gives 0.
        Matrix4x4.Invert(s.WorldMatrix, out var toLocal);
        var local = Vector3.Transform(p, toLocal);
        var nearest = Vector3.Clamp(local, new Vector3(-0.5f), new Vector3(0.5f));
        return Vector3.Distance(p, Vector3.Transform(nearest, s.WorldMatrix));
    }

    /// <summary>Whether any point of a grid over the shape's box lies in a 16:9 view.</summary>
    private static bool InView(Camera camera, MeshShape s)
    {
        var t = camera.transform;
        var toCamera = Quaternion.Inverse(t.rotation);
        // Dividing by 360 turns the full angle in degrees into half of it in radians. At 60
        // degrees the tangent is 0.577, so at depth 10 the view reaches 5.77 up and down and 10.26
        // to each side.
        var tan = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        // Five steps per axis, from -0.5 to 0.5 in quarters, give 125 points that include the
        // corners and faces. The first one in view settles the answer.
        for (var i = 0; i <= 4; i++)
            for (var j = 0; j <= 4; j++)
                for (var k = 0; k <= 4; k++)
                {
                    var world = Vector3.Transform(new Vector3(i / 4f - 0.5f, j / 4f - 0.5f, k / 4f - 0.5f), s.WorldMatrix);
                    if (world.Y < 0f) continue; // under the road
                    var local = Vector3.Transform(world - t.position, toCamera);
                    if (local.Z < camera.nearClipPlane) continue;
                    if (MathF.Abs(local.X) < local.Z * tan * 16f / 9f && MathF.Abs(local.Y) < local.Z * tan) return true;
                }
        return false;
    }
}
