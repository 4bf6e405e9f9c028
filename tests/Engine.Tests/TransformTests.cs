/*
 * Checks how transforms combine position, rotation and scale down a hierarchy, and how Euler
 * degrees convert to quaternions and back. Most expected values are worked out by hand for small
 * parent and child chains, then compared through Near and SameRotation, which allow for float
 * error. The remaining tests cover what a change of parent keeps, and that a loop of parents is
 * refused.
 */
namespace EndlessDrive.Engine.Tests;

public class TransformTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the two rather than by components, since q and -q are the same
    /// rotation.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Euler.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_is_placed_by_its_parents_position_turn_and_scale()
    {
        Fixture.Host();
        var root = Fixture.Object("Root", position: new Vector3(1, 2, 3));
        root.transform.localRotation = Euler.Yaw(90);
        root.transform.localScale = new Vector3(2);
        var mid = Fixture.Object("Mid", root.transform, new Vector3(1, 0, 0));
        var leaf = Fixture.Object("Leaf", mid.transform, new Vector3(0, 0, 1));
        leaf.transform.localRotation = Euler.Yaw(90);

        // Root turns +x to -z and doubles: Mid at (1,2,3) + (0,0,-2); Leaf's +z becomes +x, doubled.
        Near(new Vector3(1, 2, 1), mid.transform.position);
        Near(new Vector3(3, 2, 1), leaf.transform.position);
        // Yaws about the same axis add up along the chain: 90 from Root, 0 from Mid, 90 from Leaf.
        SameRotation(Euler.Yaw(180), leaf.transform.rotation);
        Near(new Vector3(2), leaf.transform.lossyScale);
        // Undoes the parent's steps in reverse: the offset (2,0,-2) turned back by 90 degrees is
        // (2,0,2), and halved it is (1,0,1).
        Near(new Vector3(1, 0, 1), root.transform.InverseTransformPoint(leaf.transform.position));

        // Setting the world position must solve for the local one. From Mid at (1,2,1) the offset
        // is (0,0,2), which turned back is (-2,0,0) and halved (-1,0,0).
        leaf.transform.position = new Vector3(1, 2, 3);
        Near(new Vector3(-1, 0, 0), leaf.transform.localPosition);
    }

    [Theory]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    [InlineData(30f, 0.5f, 0.8660254f)]
    public void A_positive_yaw_turns_forward_toward_plus_x(float yaw, float x, float z)
    {
        Fixture.Host();
        var go = Fixture.Object("o");
        go.transform.eulerAngles = new Vector3(0, yaw, 0);

        // Forward is (sin yaw, 0, cos yaw), so 30 degrees gives (0.5, 0, 0.866).
        Near(new Vector3(x, 0, z), go.transform.forward);
        Near(new Vector3(x, 0, z), Vector3.Transform(Vector3.UnitZ, Euler.Yaw(yaw)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(300f, 0f, 0f)]
    [InlineData(80f, 120f, 270f)]
    [InlineData(0f, 359.5f, 0f)]
    public void Euler_degrees_round_trip_through_the_quaternion(float x, float y, float z)
    {
        // In these cases x stays within 90 degrees of level (300 is -60) and no angle is negative,
        // so the same three numbers can be expected back.
        var q = Euler.FromDegrees(x, y, z);

        Near(new Vector3(x, y, z), Euler.ToDegrees(q));
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 10f, 40f)]
    [InlineData(120f, 0f, 0f)]
    [InlineData(-45f, -30f, -10f)]
    public void Euler_degrees_out_of_the_plain_range_give_the_same_rotation_back(float x, float y, float z)
    {
        // At an x of 90 or 270 the y and z turns share one axis, and 120 or negative angles have
        // another spelling inside 0 to 360. The numbers may therefore differ, and only the
        // rotation they describe is compared.
        var q = Euler.FromDegrees(x, y, z);
        var back = Euler.ToDegrees(q);

        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f));
        SameRotation(q, Euler.FromDegrees(back));
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement_unless_asked_not_to()
    {
        Fixture.Host();
        var parent = Fixture.Object("Parent", position: new Vector3(1, 1, 1));
        parent.transform.localRotation = Euler.FromDegrees(10, 90, 0);
        parent.transform.localScale = new Vector3(2);
        var item = Fixture.Object("Item", position: new Vector3(5, 0, 0));
        item.transform.rotation = Euler.Yaw(30);

        item.transform.SetParent(parent.transform);
        Near(new Vector3(5, 0, 0), item.transform.position);
        SameRotation(Euler.Yaw(30), item.transform.rotation);
        // World scale stays 1 under a parent scaled by 2, so the local scale has to become 0.5.
        Near(Vector3.One, item.transform.lossyScale);
        Assert.Same(parent.transform, item.transform.parent);
        Assert.Same(item.transform, parent.transform.GetChild(0));

        item.transform.SetParent(null);
        Near(new Vector3(5, 0, 0), item.transform.position);
        Assert.Equal(0, parent.transform.childCount);

        // With false the local values are kept instead: (5,0,0) is now read in the parent's turned
        // and doubled space, so the world position moves.
        item.transform.SetParent(parent.transform, false);
        Near(new Vector3(5, 0, 0), item.transform.localPosition);
        Assert.NotEqual(new Vector3(5, 0, 0), item.transform.position);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        Fixture.Host();
        var a = Fixture.Object("A");
        var b = Fixture.Object("B", a.transform);

        // B is already a child of A, so this would close a loop. The refusal must come before any
        // change, hence the check that A still has no parent.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
        Assert.Null(a.transform.parent);
    }
}
