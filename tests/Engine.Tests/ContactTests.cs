/*
 * Box colliders are placed at known distances, the headless host is stepped, and the contact
 * callbacks that arrived are compared with the expected ones. Box builds an object that carries a
 * collider, an optional body and a Contacts recorder, whose list of strings is what the tests
 * read. Contacts appear as the host steps, so a test moves a transform first and steps afterwards.
 * Fixture.Host comes before any object is made.
 */
namespace EndlessDrive.Engine.Tests;

public class ContactTests
{
    private sealed class Contacts : Component
    {
        /// <summary>
        /// Entries stay in order of arrival, and each holds the other side's name and tag, so a
        /// repeated callback shows up as an extra entry.
        /// </summary>
        public readonly List<string> seen = new();
        protected internal override void OnCollisionEnter(Collision c) => seen.Add($"collision {c.gameObject.name}/{c.gameObject.tag}");
        protected internal override void OnTriggerEnter(Collider other) => seen.Add($"trigger {other.name}/{other.tag}");
    }

    /// <summary>
    /// The recorder sits on the same object as the collider. Without body: true the object has a
    /// collider but no Rigidbody, which the tests use for the still side of a contact.
    /// </summary>
    private static Contacts Box(string name, string tag, Vector3 position, bool trigger = false, bool body = false)
    {
        var go = Fixture.Object(name, position: position);
        go.tag = tag;
        go.AddComponent<BoxCollider>().isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        return go.AddComponent<Contacts>();
    }

    [Theory]
    [InlineData(false, "collision")]
    [InlineData(true, "trigger")]
    public void A_contact_begins_once_per_touch_and_again_after_separating(bool trigger, string kind)
    {
        var host = Fixture.Host();
        var car = Box("MyCar", "Player", Vector3.Zero, body: true);
        var other = Box("Barrier", "Obstacle", new Vector3(0, 0, 5), trigger);
        host.Step(5);
        Assert.Empty(car.seen);

        car.transform.position = new Vector3(0, 0, 4.5f);
        // Thirty frames of unbroken overlap must still leave one entry on either side, since a
        // contact reports its beginning and not its duration.
        host.Step(30);
        Assert.Equal(new[] { $"{kind} Barrier/Obstacle" }, car.seen);
        Assert.Equal(new[] { $"{kind} MyCar/Player" }, other.seen);

        car.transform.position = new Vector3(0, 0, 10);
        // The frames spent apart at z = 10 let the touch end. The return to 5.5 then overlaps the
        // barrier at 5 from its far side and counts as a second beginning.
        host.Step(5);
        car.transform.position = new Vector3(0, 0, 5.5f);
        host.Step(5);
        Assert.Equal(2, car.seen.Count);
        Assert.Equal(2, other.seen.Count);
    }

    [Fact]
    public void Colliders_without_a_body_or_on_the_same_body_never_touch()
    {
        var host = Fixture.Host();
        var a = Box("A", "Untagged", Vector3.Zero);
        var b = Box("B", "Untagged", new Vector3(0.5f, 0, 0));
        var car = Box("MyCar", "Player", new Vector3(20, 0, 0), body: true);
        // The wheel has a collider but no body of its own, so it belongs to the car's body and
        // must not report against the car's box.
        Fixture.Object("Wheel", car.transform).AddComponent<BoxCollider>();

        host.Step(10);

        Assert.Empty(a.seen);
        Assert.Empty(b.seen);
        Assert.Empty(car.seen);
    }

    [Fact]
    public void A_collider_on_a_child_of_the_body_reports_to_the_body_and_names_the_child()
    {
        var host = Fixture.Host();
        var car = Fixture.Object("Car");
        car.AddComponent<Rigidbody>();
        var carContacts = car.AddComponent<Contacts>();
        // The body and the recorder are on Car while the collider is on this child. Car receives
        // the callback, yet the coin is told the child's name and tag.
        var shell = Fixture.Object("MyCar", car.transform);
        shell.AddComponent<BoxCollider>();
        var coin = Box("Coin", "Untagged", new Vector3(0, 0, 0.5f), trigger: true);

        host.Step(3);

        Assert.Equal(new[] { "trigger Coin/Untagged" }, carContacts.seen);
        Assert.Equal(new[] { "trigger MyCar/Untagged" }, coin.seen);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void A_collider_that_is_hidden_disabled_or_destroyed_takes_no_contacts(string state)
    {
        var host = Fixture.Host();
        var car = Box("MyCar", "Player", Vector3.Zero, body: true);
        var wall = Box("Wall", "Obstacle", new Vector3(20, 0, 0));
        switch (state)
        {
            case "hidden": wall.gameObject.SetActive(false); break;
            case "disabled": wall.GetComponent<BoxCollider>()!.enabled = false; break;
            default: EngineObject.Destroy(wall.GetComponent<BoxCollider>()); break;
        }
        // Destroy takes effect at the end of a frame, so one frame has to pass before the car is
        // moved onto the wall. Otherwise the collider would still be there.
        host.Step();

        car.transform.position = wall.transform.position;
        host.Step(5);

        Assert.Empty(car.seen);
    }

    [Fact]
    public void A_turned_and_scaled_box_touches_where_it_reaches()
    {
        var host = Fixture.Host();
        var car = Box("MyCar", "Player", Vector3.Zero, body: true);
        var rail = Box("Rail", "Obstacle", new Vector3(3, 0, 0));
        rail.GetComponent<BoxCollider>()!.size = new Vector3(1, 1, 2);
        host.Step(3);
        Assert.Empty(car.seen);

        rail.transform.localRotation = Euler.Yaw(90); // its long side now runs along x, down to x = 0.4
        // Half the long side is 2 * 2.6 / 2 = 2.6, so the rail reaches 3 - 2.6 = 0.4. The turn
        // alone would reach x = 2 and the scale alone 2.5, so the contact needs both to be taken
        // into account.
        rail.transform.localScale = new Vector3(1, 1, 2.6f);
        host.Step(3);

        Assert.Single(car.seen);
    }
}
