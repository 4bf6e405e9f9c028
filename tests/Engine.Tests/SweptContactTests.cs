namespace EndlessDrive.Engine.Tests;

/// <summary>Contacts of fast bodies: a move through the body is swept, a jump of the transform is not.</summary>
public class SweptContactTests
{
    private sealed class Contacts : Component
    {
        public readonly List<string> seen = new();
        protected internal override void OnCollisionEnter(Collision c) => seen.Add(c.gameObject.name);
        protected internal override void OnTriggerEnter(Collider other) => seen.Add(other.name);
    }

    private static Contacts Wall(string name, Vector3 at, Vector3 size, bool trigger = false)
    {
        var go = Fixture.Object(name, position: at);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go.AddComponent<Contacts>();
    }

    private static (Rigidbody Body, Contacts Seen) Body(string name, Vector3 at)
    {
        var go = Fixture.Object(name, position: at);
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>();
        return (body, go.AddComponent<Contacts>());
    }

    private static readonly Vector3 Thin = new(1, 1, 0.05f);

    // A unit box driven along z past two thin walls, `step` units a frame. When one test sweeps over
    // both, they begin in the order of the scene's colliders (the far wall was made first).
    [Theory]
    [InlineData(30, 0.3f, false, "Near,Far")]
    [InlineData(240, 0.3f, true, "Near,Far")]
    [InlineData(30, 4f, false, "Near,Far")]
    [InlineData(240, 4f, true, "Near,Far")]
    [InlineData(30, 60f, true, "Far,Near")]
    [InlineData(240, 60f, false, "Far,Near")]
    public void A_fast_body_touches_every_thin_collider_on_its_way_once(int fps, float step, bool trigger, string order)
    {
        var host = Fixture.Host(1f / fps);
        var far = Wall("Far", new Vector3(0, 0, 20.3f), Thin, trigger);
        var near = Wall("Near", new Vector3(0, 0, 10.7f), Thin, trigger);
        var (body, car) = Body("Car", Vector3.Zero);
        host.RunFor(0.05f); // tested once where it stands
        while (body.position.Z < 100f)
        {
            body.MovePosition(body.position + new Vector3(0, 0, step));
            host.Step();
        }
        host.Step(3);

        Assert.Equal(order.Split(','), car.seen);
        Assert.Equal(["Car"], near.seen);
        Assert.Equal(["Car"], far.seen);
    }

    [Fact]
    public void A_sweep_touches_only_what_the_box_passes_over()
    {
        var host = Fixture.Host();
        // Beside the path by a hair, and in the corner that a box around start and end would cover.
        var beside = Wall("Beside", new Vector3(1.01f, 0, 10), Thin);
        var corner = Wall("Corner", new Vector3(9, 0, 1), new Vector3(0.2f, 1, 0.2f));
        var onPath = Wall("On Path", new Vector3(5, 0, 15), new Vector3(0.2f, 1, 0.2f));
        var (body, car) = Body("Car", Vector3.Zero);
        host.RunFor(0.05f);

        body.MovePosition(new Vector3(0, 0, 20));
        host.RunFor(0.05f);
        body.MovePosition(new Vector3(10, 0, 10)); // diagonally back across the road
        host.RunFor(0.05f);

        Assert.Equal(["On Path"], car.seen);
        Assert.Empty(beside.seen);
        Assert.Empty(corner.seen);
    }

    [Fact]
    public void Setting_the_transform_jumps_and_carries_the_sweep_of_the_body_moves_along()
    {
        var host = Fixture.Host();
        var between = Wall("Between", new Vector3(0, 0, 50), Thin);
        var left = Wall("Left Behind", new Vector3(0, 0, 5), Thin);
        var carried = Wall("Carried", new Vector3(0, 0, 205), Thin);
        var (body, car) = Body("Car", Vector3.Zero);
        host.RunFor(0.05f);

        // As when the road is shifted back with the car: the move of this frame counts where the
        // jump put it (200 to 210), and neither the road left behind nor the jump itself is touched.
        body.MovePosition(new Vector3(0, 0, 10));
        body.transform.position = new Vector3(0, 0, 210);
        host.RunFor(0.05f);
        body.transform.position = Vector3.Zero;
        host.RunFor(0.05f);

        Assert.Equal(["Carried"], car.seen);
        Assert.Empty(between.seen);
        Assert.Empty(left.seen);
    }

    [Fact]
    public void Two_bodies_count_only_their_move_relative_to_each_other()
    {
        var host = Fixture.Host(1f / 30f);
        var (lead, leadSeen) = Body("Lead", new Vector3(0, 0, 3));
        var (follower, followerSeen) = Body("Follower", Vector3.Zero);
        host.RunFor(0.05f);

        // Side by side in time: both cover 40 units a frame, 2 units apart, and never touch.
        for (var i = 0; i < 10; i++)
        {
            lead.MovePosition(lead.position + new Vector3(0, 0, 40));
            follower.MovePosition(follower.position + new Vector3(0, 0, 40));
            host.Step();
        }
        Assert.Empty(followerSeen.seen);

        // The follower catches up through the lead in one frame: one contact on each side.
        follower.MovePosition(follower.position + new Vector3(0, 0, 50));
        lead.MovePosition(lead.position + new Vector3(0, 0, 40));
        host.Step(2);
        Assert.Equal(["Lead"], followerSeen.seen);
        Assert.Equal(["Follower"], leadSeen.seen);
    }

    [Fact]
    public void A_collider_without_a_body_moving_into_where_the_body_was_is_not_touched()
    {
        var host = Fixture.Host(1f / 30f);
        var (body, car) = Body("Car", new Vector3(0, 0, 10));
        var follower = Wall("Follower", new Vector3(0, 0, 8.5f), Vector3.One);
        host.RunFor(0.1f);

        // Both drive on, the body faster: the follower moves into places the body has left.
        for (var i = 0; i < 20; i++)
        {
            body.MovePosition(body.position + new Vector3(0, 0, 6));
            follower.transform.position += new Vector3(0, 0, 4);
            host.Step();
        }
        // One that appears just behind the body's last place is not touched either.
        var appeared = Wall("Appeared", body.position - new Vector3(0, 0, 1.2f), Vector3.One);
        body.MovePosition(body.position + new Vector3(0, 0, 6));
        host.Step(2);
        Assert.Empty(car.seen);

        // Catching the body up does touch it.
        follower.transform.position = body.position - new Vector3(0, 0, 0.5f);
        host.Step(2);
        Assert.Equal(["Follower"], car.seen);
        Assert.Empty(appeared.seen);
    }

    [Fact]
    public void A_copy_starts_its_sweep_where_it_was_made()
    {
        var host = Fixture.Host();
        var (body, car) = Body("Car", Vector3.Zero);
        var wall = Wall("Wall", new Vector3(0, 0, 5), Thin);
        host.RunFor(0.05f);
        body.MovePosition(new Vector3(0, 0, 3));

        // Copied from a tested body that moved since: the copy has no move of its own to sweep.
        var copy = EngineObject.Instantiate(body.gameObject, new Vector3(0, 0, 20), Quaternion.Identity);
        host.RunFor(0.05f);

        Assert.Empty(car.seen);
        Assert.Empty(copy.GetComponent<Contacts>()!.seen);
        Assert.Empty(wall.seen);
    }
}
