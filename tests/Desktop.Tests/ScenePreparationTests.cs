/*
 * Tests the renderer's arithmetic on small hand-made shapes, without a window. FlatGeometry turns
 * points and indices into a flat list with three corners to a triangle, and its merging,
 * outward-facing and indexing steps work on that list. Placed copies become ShapeInstances, which
 * ShapeBatches sorts into groups after Add and Sort, and ViewVolume decides what a camera may see
 * or sees only as a few pixels. Helpers at the end of the first class build the boxes and measure
 * areas. A second class covers the speed streaks, whose readings depend on the order of the Follow
 * calls.
 */
using EndlessDrive.Desktop.Rendering;

namespace EndlessDrive.Desktop.Tests;

/// <summary>What the scene renderer works out before the GPU sees a shape: face normals, merged faces, batches and what the camera can see.</summary>
public sealed class ScenePreparationTests
{
    /// <summary>
    /// Lies in the plane y = 0. Taken as 0, 2, 1 and 0, 3, 2 its two triangles both face up, by the
    /// cross product of their edges.
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];

    [Fact]
    public void Flatten_gives_every_corner_its_face_normal_and_drops_triangles_without_area()
    {
        // The fifth point is on the line through the first two, so the triangle 0, 1, 4 has no
        // area and no normal could be worked out for it.
        Vector3[] points = [.. Square, new(2, 0, 0)];
        ushort[] indices = [0, 2, 1, 0, 3, 2, 0, 1, 4];   // the last one lies on a line

        var flat = FlatGeometry.Flatten(points, indices);

        // Three triangles go in, nine corners; the one without area is gone, which leaves six.
        Assert.Equal(6, flat.Length);
        // Only the axis is checked, not which way along it; the next check makes sure that both
        // triangles at least agree.
        Assert.All(flat, v => Assert.Equal(1f, MathF.Abs(v.Normal.Y), 5));
        Assert.Equal(flat[0].Normal, flat[5].Normal);
    }

    [Fact]
    public void Merge_faces_turns_a_face_cut_into_strips_into_one_fan_of_the_same_area_and_facing()
    {
        // A unit square cut into four strips of two triangles each, as a mesh generator's stacks do.
        var strips = new List<Vector3>();
        var indices = new List<ushort>();
        // Five rows of two corners: even indices lie at x = 0, odd ones at x = 1.
        for (var i = 0; i <= 4; i++)
        {
            strips.Add(new Vector3(0, 0, i / 4f));
            strips.Add(new Vector3(1, 0, i / 4f));
        }
        for (var i = 0; i < 4; i++)
        {
            // The first corner of strip i. For i = 1 it is 2, and the triangles are 2, 4, 3 and 3,
            // 4, 5, wound the same way.
            var a = (ushort)(2 * i);
            indices.AddRange([a, (ushort)(a + 2), (ushort)(a + 1), (ushort)(a + 1), (ushort)(a + 2), (ushort)(a + 3)]);
        }
        var flat = FlatGeometry.Flatten(strips.ToArray(), indices.ToArray());

        var merged = FlatGeometry.MergeFaces(flat);

        // Eight triangles become two. Of the ten points only the square's four corners are left;
        // the six along its sides lie on straight edges and add nothing to the outline.
        Assert.Equal(6, merged.Length);
        Assert.Equal(Area(flat), Area(merged), 4);
        Assert.All(merged, v => Assert.Equal(flat[0].Normal, v.Normal));
        // Equal normals do not prove the winding, and a triangle wound the wrong way would vanish
        // when faces turned away are left out. The cross product of its edges must therefore point
        // along the stored normal.
        for (var i = 0; i < merged.Length; i += 3)
        {
            var winding = Vector3.Cross(merged[i + 1].Position - merged[i].Position, merged[i + 2].Position - merged[i].Position);
            Assert.True(Vector3.Dot(winding, merged[i].Normal) > 0, "a merged triangle is wound against its face");
        }
    }

    [Fact]
    public void Merge_faces_keeps_every_face_of_a_box()
    {
        var box = FlatGeometry.Flatten(BoxCorners(), BoxIndices());

        var merged = FlatGeometry.MergeFaces(box);

        // Six faces of two triangles are already as few as they can be: 6 × 2 × 3 = 36 corners.
        // Opposite faces are parallel but have different normals and must not be merged into one.
        Assert.Equal(36, merged.Length);
        Assert.Equal(6f, Area(merged), 4);
        Assert.Equal(6, merged.Select(v => v.Normal).Distinct().Count());
    }

    [Fact]
    public void Merge_faces_still_merges_a_face_whose_corners_miss_its_straight_edges_by_rounding()
    {
        // One side of a generated cylinder: a rectangle cut into stacks whose corners along the long
        // edges lie a rounding error off the line. Kept as corners, they would cut the face into slivers.
        var strips = new List<Vector3>();
        var indices = new List<ushort>();
        // Nine rows for eight stacks. The first and last row are even and get no offset, so the
        // rectangle's real corners are exact and its area is 0.2225 × 1.
        for (var i = 0; i <= 8; i++)
        {
            // Every other corner bulges out of the face a rounding error.
            var off = i % 2 == 0 ? 0f : 3e-8f;
            strips.Add(new Vector3(-off, i / 8f, 0));
            strips.Add(new Vector3(0.2225f + off, i / 8f, 0));
        }
        for (var i = 0; i < 8; i++)
        {
            var a = (ushort)(2 * i);
            indices.AddRange([a, (ushort)(a + 1), (ushort)(a + 2), (ushort)(a + 1), (ushort)(a + 3), (ushort)(a + 2)]);
        }

        var merged = FlatGeometry.MergeFaces(FlatGeometry.Flatten(strips.ToArray(), indices.ToArray()));

        // Two triangles again: the seven rows between the ends must count as lying on the long
        // edges in spite of the offset.
        Assert.Equal(6, merged.Length);
        Assert.Equal(0.2225f, Area(merged), 4);
    }

    [Fact]
    public void Face_outward_winds_every_face_of_a_solid_away_from_its_middle_and_leaves_a_plane_alone()
    {
        // The fixture's box has faces wound either way, as a mesh generator may leave them.
        var box = FlatGeometry.Flatten(BoxCorners(), BoxIndices());
        // Makes sure the test has something to show: at least one face must point at the middle
        // beforehand, or FaceOutward could pass by doing nothing.
        Assert.Contains(Enumerable.Range(0, box.Length / 3), t => Vector3.Dot(box[3 * t].Normal, box[3 * t].Position) < 0);

        var outward = FlatGeometry.FaceOutward(box);

        Assert.Equal(Area(box), Area(outward), 4);
        for (var i = 0; i < outward.Length; i += 3)
        {
            // The box is centred on the origin, so the way from there to a triangle's centre is
            // the way out. The stored normal is checked as well, because turning the winding round
            // without it would light the face from the wrong side.
            var (a, b, c) = (outward[i].Position, outward[i + 1].Position, outward[i + 2].Position);
            var winding = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(winding, (a + b + c) / 3f) > 0, $"triangle {i / 3} faces the middle");
            Assert.True(Vector3.Dot(winding, outward[i].Normal) > 0, $"triangle {i / 3} is lit from the other side than it faces");
        }
        // A plane encloses nothing, so it has no outside to turn to; its corners must come back in
        // the same order with the same normals.
        var plane = FlatGeometry.Flatten(Square, [0, 2, 1, 0, 3, 2]);
        Assert.Equal(plane, FlatGeometry.FaceOutward(plane));
    }

    /// <summary>
    /// The last value is the expected sign of Facing: -1 for a copy in the solid batch, 1 for the
    /// mirrored one, 0 for the two-sided one. One negative scale turns the faces round and two
    /// cancel out. A scale of zero leaves no inside to hide, and a plane has none to begin with, so
    /// both sides have to be drawn.
    /// </summary>
    public static TheoryData<string, Shape, Matrix4x4, int> Placements => new()
    {
        { "upright", Shape.Box, Matrix4x4.Identity, -1 },
        { "turned, stretched and moved", Shape.Cylinder, Matrix4x4.CreateScale(0.3f, 2f, 5f) * Matrix4x4.CreateFromYawPitchRoll(0.4f, 1.1f, -0.3f) * Matrix4x4.CreateTranslation(7, 1, 30), -1 },
        { "a thin slab, as the road's layers are", Shape.Box, Matrix4x4.CreateScale(600f, 0.1f, 727f), -1 },
        { "mirrored, as a coin line on the other side", Shape.Cylinder, Matrix4x4.CreateScale(-1f, 1f, 1f), 1 },
        { "mirrored twice", Shape.Cone, Matrix4x4.CreateScale(-1f, -1f, 1f), -1 },
        { "shrunk to nothing", Shape.Sphere, Matrix4x4.CreateScale(0f), 0 },
        { "squashed flat", Shape.Box, Matrix4x4.CreateScale(1f, 0f, 1f), 0 },
        { "a plane, upright", Shape.Plane, Matrix4x4.Identity, 0 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_copy_shows_one_side_of_its_faces_only_when_its_placement_keeps_its_inside_in(string placement, Shape shape, Matrix4x4 world, int facing)
    {
        // With row vectors the left matrix is applied first: the copy is placed in the world, and
        // only then mirrored into the renderer's handedness.
        var model = world * Handedness.Mirror;

        Assert.True(facing == ShapeBatches.Facing(shape, model), placement);

        var batches = new ShapeBatches();
        batches.Add(shape, ShapeInstance.From(model, default, false), seeThrough: false);
        var expected = facing switch { < 0 => batches.Solid(shape), > 0 => batches.Mirrored(shape), _ => batches.TwoSided(shape) };
        Assert.Equal(1, expected.Length);
        // The sum over the three batches shows that the copy is in the expected one only, and so
        // would not be drawn twice.
        Assert.Equal(1, batches.Solid(shape).Length + batches.Mirrored(shape).Length + batches.TwoSided(shape).Length);
        Assert.Equal(facing > 0, batches.AnyMirrored);
        Assert.Equal(facing == 0, batches.AnyTwoSided);
    }

    [Fact]
    public void Index_stores_each_corner_of_a_face_once_but_keeps_corners_of_different_faces_apart()
    {
        var box = FlatGeometry.Flatten(BoxCorners(), BoxIndices());

        var (vertices, indices) = FlatGeometry.Index(box);

        Assert.Equal(24, vertices.Length);     // 4 per face: a box's corner shows three different normals
        // Looking the indices up again must give the same corners in the same order, so no
        // triangle moves or changes its winding.
        Assert.Equal(box, indices.Select(i => vertices[i]));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(4f, 0.1f, 9f)]     // a flat slab, as the road's layers are
    [InlineData(-2f, 1f, 1f)]      // mirrored
    public void An_instance_places_corners_and_turns_normals_as_the_shape_is_placed(float sx, float sy, float sz)
    {
        // The scale comes before the rotation, so a mirrored or uneven stretch is along the
        // shape's own axes.
        var model = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 1, -2) * Handedness.Mirror;
        var instance = ShapeInstance.From(model, new Raylib_cs.Color(10, 20, 30, 255), emissive: false);
        // A slanted triangle of the unit box and its normal, placed: the true normal of the placed triangle.
        Vector3 a = new(0.5f, -0.5f, 0), b = new(0, 0.5f, -0.5f), c = new(0, 0.5f, 0.5f);
        // About (1, 0.5, 0) before normalizing, slanted on purpose. Under the slab's scale of 4,
        // 0.1, 9 the true normal is along (0.25, 5, 0), nearly upright, while scaling it like a
        // point would give (4, 0.05, 0), nearly sideways. A normal along an axis would not show
        // the difference.
        var local = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var (pa, pb, pc) = (instance.Place(a), instance.Place(b), instance.Place(c));
        var placed = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));

        var turned = instance.Turn(local);

        // The sign is left open because a mirroring placement reverses the cross product of the
        // placed edges.
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(turned, placed)), 4);
        Assert.Equal(Vector3.Transform(a, model), pa);
    }

    [Fact]
    public void Batches_keep_see_through_shapes_apart_and_put_solid_boxes_from_the_highest_top_down()
    {
        // The tops are at y + height / 2: the car's at 1.1, the road's at 0, the ground's at -0.3.
        // They are added in another order, so Sort has to do the work.
        var batches = new ShapeBatches();
        var ground = Box(y: -0.35f, height: 0.1f);
        var road = Box(y: -0.05f, height: 0.1f);
        var car = Box(y: 0.6f, height: 1f);
        var smoke = Box(y: 2f, height: 1f);

        batches.Add(Shape.Box, ground, false);
        batches.Add(Shape.Box, car, false);
        batches.Add(Shape.Box, road, false);
        batches.Add(Shape.Box, smoke, true);
        batches.Add(Shape.Cylinder, car, false);
        batches.Sort();

        Assert.Equal(5, batches.Count);
        // M42 is the height in the placement matrix; it differs for these boxes and so tells which
        // is which. Sort must have run before the order means anything.
        Assert.Equal([car.Model.M42, road.Model.M42, ground.Model.M42], batches.Solid(Shape.Box).ToArray().Select(i => i.Model.M42));
        Assert.Equal(smoke.Model.M42, Assert.Single(batches.Translucent(Shape.Box).ToArray()).Model.M42);
        Assert.True(batches.AnyTranslucent);
        Assert.Equal(Shape.Box, ShapeBatches.SolidOrder[^1]);

        // Clear must reset the flag along with the counts, since the same object can be filled
        // again.
        batches.Clear();
        Assert.Equal(0, batches.Count);
        Assert.False(batches.AnyTranslucent);
    }

    [Fact]
    public void Two_sided_ground_goes_between_the_boxes_above_it_and_the_low_ground_under_it()
    {
        var batches = new ShapeBatches();
        var farGround = Box(y: -0.35f, height: 0.1f);
        var road = Box(y: -0.05f, height: 0.1f);
        var tree = Box(y: 2f, height: 4f);
        // A plane goes into the two-sided batch, and its height of -0.03 is where the solid boxes
        // are split: the road's top at 0 is above it, the far ground's at -0.3 below.
        var grass = ShapeInstance.From(Matrix4x4.CreateScale(100, 1, 10) * Matrix4x4.CreateTranslation(0, -0.03f, 0) * Handedness.Mirror, default, false);

        batches.Add(Shape.Box, farGround, false);
        batches.Add(Shape.Box, tree, false);
        batches.Add(Shape.Plane, grass, false);
        batches.Add(Shape.Box, road, false);
        batches.Sort();

        Assert.Equal([tree.Model.M42, road.Model.M42], batches.SolidBoxesAboveFlat.ToArray().Select(i => i.Model.M42));
        Assert.Equal(farGround.Model.M42, Assert.Single(batches.SolidBoxesBelowFlat.ToArray()).Model.M42);

        // Without anything two-sided every solid box is drawn in the first go.
        batches.Clear();
        batches.Add(Shape.Box, farGround, false);
        batches.Add(Shape.Box, road, false);
        batches.Sort();
        Assert.Equal(2, batches.SolidBoxesAboveFlat.Length);
        Assert.True(batches.SolidBoxesBelowFlat.IsEmpty);
    }

    [Fact]
    public void Only_round_shapes_have_coarse_batches()
    {
        var batches = new ShapeBatches();
        var copy = Box(y: 1f, height: 1f);

        batches.Add(Shape.Cylinder, copy, false, coarse: true);
        batches.Add(Shape.Cylinder, copy, false);
        // Asking for a coarse box is allowed but changes nothing: it lands in the ordinary solid
        // batch, as the checks below show.
        batches.Add(Shape.Box, copy, false, coarse: true);
        batches.Sort();

        Assert.Equal(1, batches.Solid(Shape.Cylinder, coarse: true).Length);
        Assert.Equal(1, batches.Solid(Shape.Cylinder).Length);
        Assert.Equal(1, batches.Solid(Shape.Box).Length);
        Assert.True(batches.Solid(Shape.Box, coarse: true).IsEmpty);
        Assert.Equal(3, batches.Count);
    }

    [Theory]
    [InlineData(0.4f, 10f, false)]     // a coin 10 m ahead: 25 pixels across its radius at 720 lines
    [InlineData(0.4f, 40f, false)]     // at 40 m: 6 pixels, above the 3.5 asked
    [InlineData(0.4f, 100f, true)]     // at 100 m: 2.5 pixels
    [InlineData(0.4f, -20f, false)]    // behind the eye
    [InlineData(2f, 1f, false)]        // around the eye
    public void A_round_shape_looks_small_only_when_its_outline_is_a_few_pixels_wide_ahead_of_the_eye(float radius, float ahead, bool small)
    {
        var view = new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, false, 5f, 0.3f, 1000f);
        // 60° is the full vertical angle, so 720 lines give 360 / tan 30° = 623.5 pixels for one
        // metre at a distance of one metre. A radius of 0.4 m at 40 m is then 0.4 × 623.5 / 40 =
        // 6.2 pixels.
        var volume = new ViewVolume(view, 16f / 9f, 720);

        Assert.Equal(small, volume.LooksSmallerThan(new Vector3(0, 0, ahead), radius, 3.5f));
    }

    [Fact]
    public void Nothing_looks_small_to_a_view_that_does_not_know_its_size_or_sees_without_perspective()
    {
        var view = new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, false, 5f, 0.3f, 1000f);
        var flat = view with { Orthographic = true };

        // Without a picture height there is no pixel size to compare, and without perspective
        // distance does not shrink a shape. In both cases the answer is no, even for a shape this
        // tiny.
        Assert.False(new ViewVolume(view, 16f / 9f).LooksSmallerThan(new Vector3(0, 0, 500), 0.1f, 8f));
        Assert.False(new ViewVolume(flat, 16f / 9f, 720).LooksSmallerThan(new Vector3(0, 0, 500), 0.1f, 8f));
        // The same shape in a full perspective view, 0.12 pixels across its radius, shows that the
        // two answers above come from the view and not from the shape.
        Assert.True(new ViewVolume(view, 16f / 9f, 720).LooksSmallerThan(new Vector3(0, 0, 500), 0.1f, 8f));
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 1f, true)]        // straight ahead
    [InlineData(0f, 0f, -50f, 1f, false)]      // behind
    [InlineData(0f, 0f, -0.5f, 1f, true)]      // around the eye
    [InlineData(200f, 0f, 50f, 1f, false)]     // far off to the right
    [InlineData(-200f, 0f, 50f, 1f, false)]    // far off to the left
    [InlineData(0f, 200f, 50f, 1f, false)]     // high above
    [InlineData(0f, 0f, 2000f, 1f, false)]     // beyond the far plane
    [InlineData(50f, 0f, 50f, 1f, true)]       // 45° to the right: inside a 16:9 view, whose side is at 45.7°
    [InlineData(60f, 0f, 50f, 1f, false)]      // 50° to the right: just outside it
    [InlineData(140f, 0f, 50f, 80f, true)]     // a big shape reaching into the view from outside
    public void The_view_volume_leaves_out_only_what_lies_wholly_outside(float x, float y, float z, float radius, bool seen)
    {
        var view = new CameraView(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, false, 5f, 0.3f, 1000f);
        // At 50 m this view reaches 51.3 m to the side. A shape centred at 140 m is about 62 m
        // outside the slanted side plane, so a radius of 80 reaches in; one at 60 m is about 6 m
        // outside, too far for a radius of 1.
        var volume = new ViewVolume(view, 16f / 9f);

        Assert.Equal(seen, volume.MaySee(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_view_volume_knows_right_from_left_for_a_camera_turned_around()
    {
        var back = new CameraView(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60f, false, 5f, 0.3f, 1000f);
        // A square view reaches only 28.9 m to the side at 50 m, so a shape 80 m off is out. What
        // lies ahead now has a negative z.
        var volume = new ViewVolume(back, 1f);

        Assert.True(volume.MaySee(new Vector3(0, 0, -50), 1f));
        Assert.False(volume.MaySee(new Vector3(0, 0, 50), 1f));
        Assert.False(volume.MaySee(new Vector3(80, 0, -50), 1f));
    }

    /// <summary>
    /// A 10 × 10 slab with its centre at height y, so its top is at y + height / 2. It has no
    /// colour of its own and does not glow, as the batching tests look only at placements.
    /// </summary>
    private static ShapeInstance Box(float y, float height) =>
        ShapeInstance.From(Matrix4x4.CreateScale(10, height, 10) * Matrix4x4.CreateTranslation(0, y, 0) * Handedness.Mirror, default, false);

    /// <summary>
    /// Half the length of the cross product is a triangle's area whichever way it is wound, so
    /// winding needs its own checks.
    /// </summary>
    private static float Area(FlatVertex[] triangles)
    {
        var sum = 0f;
        for (var i = 0; i < triangles.Length; i += 3)
            sum += 0.5f * Vector3.Cross(triangles[i + 1].Position - triangles[i].Position, triangles[i + 2].Position - triangles[i].Position).Length();
        return sum;
    }

    private static Vector3[] BoxCorners()
    {
        var corners = new Vector3[8];
        // The bits of i choose the side on x, y and z: i = 5, binary 101, gives (0.5, -0.5, 0.5).
        // BoxIndices relies on this numbering.
        for (var i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        return corners;
    }

    /// <summary>
    /// Two triangles for each face. By the cross product of their edges they face the middle: 0, 1,
    /// 3 lies at z = -0.5 and points toward +z, which is what the FaceOutward test needs.
    /// </summary>
    private static ushort[] BoxIndices() =>
    [
        0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1,
        2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3,
    ];
}

/// <summary>The speed streaks: how strong they are at a speed, and the speed they read from the car's movement.</summary>
public sealed class SpeedStreaksTests
{
    /// <summary>
    /// The strength rises in a straight line between the two ends: (205 - 150) / (260 - 150) = 0.5.
    /// Outside them it stays at 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(150f, 0f)]
    [InlineData(205f, 0.5f)]
    [InlineData(260f, 1f)]
    [InlineData(300f, 1f)]
    public void Streaks_show_from_150_and_are_full_from_260(float speed, float strength) =>
        Assert.Equal(strength, SpeedStreaks.Strength(speed), 3);

    [Fact]
    public void The_speed_is_the_cars_move_along_the_road_and_a_jump_or_a_pause_shows_none()
    {
        // Created for its effect alone, before the first GameObject; the object itself is not used
        // again.
        _ = new HeadlessHost();
        var car = new GameObject("Car").transform;
        var streaks = new SpeedStreaks();

        // The first call has no earlier position to measure from, so it only stores one.
        streaks.Follow(car, 0.01f);
        Assert.Equal(0f, streaks.Speed);
        // 2.5 m along z in 0.01 s is 250. The 0.5 m sideways must not count: with it the reading
        // would be about 255.
        car.position = new Vector3(0.5f, 0f, 2.5f);
        streaks.Follow(car, 0.01f);
        Assert.Equal(250f, streaks.Speed, 2);

        // The road's origin moves back under the car: a jump, not a speed.
        car.position = new Vector3(0.5f, 0f, -500f);
        streaks.Follow(car, 0.01f);
        Assert.Equal(0f, streaks.Speed);

        // 3 m on from the place after the jump, giving 300. This works only if the jump, though
        // shown as no speed, was stored as the new starting point.
        car.position = new Vector3(0.5f, 0f, -497f);
        streaks.Follow(car, 0.01f);
        Assert.Equal(300f, streaks.Speed, 2);
        // A paused frame keeps the last reading; no car shows none.
        streaks.Follow(car, 0f);
        Assert.Equal(300f, streaks.Speed, 2);
        streaks.Follow(null, 0.01f);
        Assert.Equal(0f, streaks.Speed);
    }
}
