/*
 * Checks where the camera rig stands and looks in the menu, while following the car and during a
 * shake. The camera's parent carries the position, while the camera's own transform carries the
 * rotation and the shake's local offset. World ties one frame to one physics step, so the counts
 * given to Host.Step are counts of rig steps.
 */
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

public class MainCameraTests
{
    /// <summary>One physics step per frame, so a frame is one step of the rig.</summary>
    private static DrivingWorld World()
    {
        var w = new DrivingWorld();
        w.Host.FrameTime = Time.fixedDeltaTime;
        return w;
    }

    /// <summary>
    /// Read from the parent because a shake moves the camera's localPosition; the rig's place stays
    /// separate from it.
    /// </summary>
    private static Transform RigOf(MainCamera cam) => cam.transform.parent!;

    [Fact]
    public void The_rig_publishes_itself_and_starts_toward_its_start_offset()
    {
        var w = World();
        Assert.Same(w.Rig, MainCamera.Instance);
        Assert.Equal(w.Rig.startOffset, w.Rig.targetOffset);
    }

    [Fact]
    public void The_offset_closes_ten_percent_of_the_gap_per_physics_step()
    {
        var w = World();
        var from = w.Rig.currentOffset;
        var to = from + new Vector3(10, -20, 30);
        w.Rig.targetOffset = to;

        w.Host.Step();
        Assert.Equal(0.9f, Gap(), 4);
        w.Host.Step(6);
        // One step and then six make seven, so 0.9^7, about 0.478, of the gap is left. Gap is a
        // ratio to the first distance, so the starting offset does not matter.
        Assert.Equal(MathF.Pow(0.9f, 7), Gap(), 4);

        float Gap() => (to - w.Rig.currentOffset).Length() / (to - from).Length();
    }

    /// <summary>
    /// The first row shows that the shop wins when both flags are set. Push-ups change only the
    /// angle: the rig still goes to the lobby's place.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "shop")]
    [InlineData(true, false, true, "shop")]
    [InlineData(false, true, false, "pushups")]
    [InlineData(false, false, false, "lobby")]
    public void Menu_views_glide_to_their_place_and_angle(bool shop, bool pushups, bool atShop, string angles)
    {
        var w = World();
        var cam = w.Rig;
        cam.lobbyTarget = new Vector3(0, 2, -6);
        cam.shopTarget = new Vector3(4, 1, -3);
        cam.lobbyTargetRotation = new Vector3(10, 0, 0);
        cam.pushupsTargetRotation = new Vector3(30, 20, 0);
        cam.shopTargetRotation = new Vector3(5, -40, 0);
        cam.isShop = shop;
        cam.isPushups = pushups;

        w.Host.Step(500);

        var place = atShop ? cam.shopTarget : cam.lobbyTarget;
        var look = angles switch { "shop" => cam.shopTargetRotation, "pushups" => cam.pushupsTargetRotation, _ => cam.lobbyTargetRotation };
        Assert.True(Vector3.Distance(place, RigOf(cam).position) < 1e-3f);
        Assert.True(Euler.Angle(Euler.FromDegrees(look), cam.transform.rotation) < 0.05f);
    }

    [Fact]
    public void Following_puts_the_rig_on_the_offset_at_a_fixed_height_and_looks_ahead()
    {
        var w = World();
        var cam = w.Rig;
        // With both offsets equal there is nothing left to ease, so the rig's place can be checked
        // exactly after one step.
        cam.currentOffset = cam.targetOffset = new Vector3(0.5f, 4f, -8f);
        cam.isPlaying = true;
        cam.target.position = new Vector3(1.5f, 3f, 100f);

        w.Host.Step();
        // X is 1.5 + 0.5 and Z is 100 - 8, but Y is the offset's 4 alone: the target's height of 3
        // is not added.
        Assert.True(Vector3.Distance(new Vector3(2f, 4f, 92f), RigOf(cam).position) < 1e-4f);

        w.Host.Step(200);
        Assert.True(Euler.Angle(Quaternion.Identity, cam.transform.rotation) < 0.05f);
    }

    [Fact]
    public void Following_keeps_the_car_steady_between_physics_steps()
    {
        // Made without World, so the frame time is not tied to the physics step. The gap is
        // checked after each frame, since a rig that moved only in physics steps would fall behind
        // the car in between.
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 0), 300f);
        w.Rig.isPlaying = true;
        w.Rig.currentOffset = w.Rig.targetOffset = w.Rig.offset;
        for (var i = 0; i < 12; i++)
        {
            w.Host.Step();
            Assert.Equal(w.Rig.offset.Z, RigOf(w.Rig).position.Z - w.Car.transform.position.Z, 0.001f);
        }
    }

    [Fact]
    public void A_shake_jitters_within_its_size_and_ends_back_in_place()
    {
        var w = World();
        var cam = w.Rig;
        cam.StartCoroutine(cam.IenuShake(0.1f, 0.25f));
        for (var i = 0; i < 4; i++)
        {
            // The first pass reads the position before any frame has run, so the shake must
            // already move the camera when the coroutine starts.
            var p = cam.transform.localPosition;
            Assert.NotEqual(Vector3.Zero, p);
            Assert.True(MathF.Abs(p.X) <= 0.25f && MathF.Abs(p.Y) <= 0.25f && MathF.Abs(p.Z) <= 0.25f);
            w.Host.Step();
        }
        // Four frames in the loop and three here outlast the 0.1 s shake.
        w.Host.Step(3);
        Assert.Equal(Vector3.Zero, cam.transform.localPosition);
    }

    [Fact]
    public void A_shake_of_no_duration_only_resets_the_camera()
    {
        var w = World();
        var cam = w.Rig;
        // Starts away from zero so that the reset shows. No frame is stepped, so the reset has to
        // happen within StartCoroutine itself, and a size of 5 would reveal a stray jitter.
        cam.transform.localPosition = new Vector3(1, 2, 3);
        cam.StartCoroutine(cam.IenuShake(0f, 5f));
        Assert.Equal(Vector3.Zero, cam.transform.localPosition);
    }
}
