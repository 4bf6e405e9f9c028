/*
 * Checks templates whose destroyed copies are kept and handed out again. The tests share one
 * pattern: build a template with ReuseCopies, instantiate a copy, use or change it, destroy it,
 * step the host until it has rested, then instantiate again and expect the same object in its
 * template state. Stepping matters, because a copy destroyed a moment ago is not handed out yet.
 * Life and Switch hold the kinds of state that must be restored, and the last tests measure that a
 * warmed-up cycle allocates no memory.
 */
using System.Collections;

namespace EndlessDrive.Engine.Tests;

/// <summary>Templates that reuse their copies: a reused copy behaves as a new one, and costs nothing.</summary>
public class ReusedCopyTests
{
    private sealed class Life : Component
    {
        /// <summary>
        /// Static and not emptied by Fixture.Host, so a test that reads it clears it first.
        /// </summary>
        public static readonly List<string> Seen = new();
        /// <summary>
        /// Points inside the template's own tree, so a copy must get a reference to its own child
        /// and not to the template's.
        /// </summary>
        public Transform? lamp;
        public float speed = 1f;
        public readonly List<Transform> parts = new();
        public int[] marks = [1, 2];
        private int ticks;

        /// <summary>
        /// Logs the fields as Awake finds them, which shows whether they were restored before Awake
        /// ran and not after it.
        /// </summary>
        protected internal override void Awake() => Seen.Add($"awake {speed} {ticks}");

        protected internal override void Start()
        {
            Seen.Add($"start {parts.Count} {marks[0]}");
            Invoke(Late, 1f);
            StartCoroutine(Count());
        }

        private void Late() => Seen.Add($"late {InstanceId}");

        private IEnumerator Count()
        {
            // Never ends by itself, so a routine surviving from an earlier life would push the
            // tick count of the next one too high.
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        public int Ticks => ticks;
    }

    /// <summary>
    /// Builds a tree of two objects, with references from Life to the lamp both in a field and in a
    /// list. The prebuilt count is the number of copies made ahead of use.
    /// </summary>
    private static GameObject Template(int prebuilt = 0)
    {
        var go = GameObject.CreateTemplate("Thing");
        go.tag = "Obstacle";
        var life = go.AddComponent<Life>();
        go.AddComponent<BoxCollider>();
        var lamp = new GameObject("Lamp");
        lamp.transform.SetParent(go.transform, false);
        lamp.transform.localPosition = new Vector3(0, 1, 0);
        lamp.AsTemplate();
        lamp.transform.SetParent(go.transform, false);
        life.lamp = lamp.transform;
        life.parts.Add(lamp.transform);
        return go.ReuseCopies(prebuilt);
    }

    /// <summary>
    /// One frame more than the rest, so that copies destroyed before the call can be handed out
    /// after it.
    /// </summary>
    private static void Rest(HeadlessHost host) => host.Step(CopyRecordRest + 1);

    /// <summary>
    /// Frames a destroyed copy is held back before reuse. If the engine's rest were longer than
    /// this, Rest would stop too early and the reuse checks would fail.
    /// </summary>
    private const int CopyRecordRest = 10;

    [Fact]
    public void A_reused_copy_starts_fresh_with_its_own_parts()
    {
        var host = Fixture.Host();
        Life.Seen.Clear();
        var template = Template();
        var first = EngineObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        host.Step(3);
        var life = first.GetComponent<Life>()!;
        // A life that changes everything a copy may change.
        life.speed = 9f;
        life.parts.Clear();
        life.marks[0] = 7;
        life.lamp!.gameObject.SetActive(false);
        life.lamp.localPosition = new Vector3(3, 3, 3);
        first.GetComponent<BoxCollider>()!.enabled = false;
        EngineObject.Destroy(first);
        host.Step();
        // Whoever still holds the old reference sees it as dead, until the same object is handed
        // out again.
        Assert.False(first.Alive());
        Rest(host);

        Life.Seen.Clear();
        var again = EngineObject.Instantiate(template, new Vector3(0, 0, 50), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.Alive());
        var fresh = again.GetComponent<Life>()!;
        host.Step();
        // Speed 1 and no ticks in Awake, then one part and a first mark of 1 in Start: none of the
        // changes 9, 0 and 7 survived.
        Assert.Equal(["awake 1 0", "start 1 1"], Life.Seen);
        Assert.Equal(1f, fresh.speed);
        // The new routine has run once, up to its first yield; an old one still running would have
        // added to this.
        Assert.Equal(1, fresh.Ticks);
        Assert.Same(again.transform.GetChild(0), fresh.lamp);
        Assert.Same(fresh.lamp, Assert.Single(fresh.parts));
        Assert.True(fresh.lamp!.gameObject.activeSelf);
        // The restored local offset (0, 1, 0) on a parent at z = 50.
        Assert.Equal(new Vector3(0, 1, 50), fresh.lamp.position);
        Assert.True(again.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal([1, 2], template.GetComponent<Life>()!.marks);
        // The copy has an array of its own, so writing to its marks cannot reach the template.
        Assert.NotSame(template.GetComponent<Life>()!.marks, fresh.marks);

        // The first life's timed call never reaches the second one; the second's own call comes.
        host.RunFor(1.1f);
        // The first life's call was due 1 s after its start, which falls within these 1.1 s, so it
        // would appear as another line. Skip(2) passes over the awake and start lines.
        Assert.Equal([$"late {fresh.InstanceId}"], Life.Seen.Skip(2));
    }

    [Fact]
    public void Waiting_copies_are_not_in_the_scene_and_a_resting_one_is_not_handed_out()
    {
        var host = Fixture.Host();
        var template = Template(prebuilt: 2);
        host.Step();
        var empty = host.Runtime.ObjectCount;
        Assert.Equal(2, template.WaitingCopies);

        var a = EngineObject.Instantiate(template);
        // The two are the copy and its lamp. Waiting copies and the template are not in the count.
        Assert.Equal(empty + 2, host.Runtime.ObjectCount);
        EngineObject.Destroy(a);
        host.Step();
        Assert.Equal(empty, host.Runtime.ObjectCount);
        Assert.Null(GameObject.FindWithTag("Obstacle"));

        // Just destroyed: still dead to whoever holds it, so the next copies come from elsewhere.
        var b = EngineObject.Instantiate(template);
        // One prebuilt copy went to b and the other is a, still resting, so c cannot be either of
        // them.
        var c = EngineObject.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.NotSame(a, c);
        Assert.False(a.Alive());
        Rest(host);
        Assert.Same(a, EngineObject.Instantiate(template));
    }

    [Fact]
    public void A_copy_whose_shape_changed_is_not_reused_and_a_mounted_copy_goes_back_to_its_own_template()
    {
        var host = Fixture.Host();
        var template = Template();
        var model = GameObject.CreateTemplate("Model").ReuseCopies();
        var changed = EngineObject.Instantiate(template);
        // An added component makes this copy differ from its template, so it is dropped on
        // destruction and not kept.
        changed.AddComponent<Probe>();
        var carrier = EngineObject.Instantiate(template);
        // Mounted on the carrier's lamp, so it is destroyed with the carrier although it came from
        // another template.
        var mounted = EngineObject.Instantiate(model, carrier.transform.GetChild(0));
        EngineObject.Destroy(changed);
        EngineObject.Destroy(carrier);
        host.Step();
        Rest(host);

        Assert.Equal(1, template.WaitingCopies);
        Assert.Equal(1, model.WaitingCopies);
        var next = EngineObject.Instantiate(template);
        Assert.Same(carrier, next);
        // The lamp comes back without the model, which returned to its own template's waiting
        // copies.
        Assert.Equal(0, next.transform.GetChild(0).childCount);
        Assert.Same(mounted, EngineObject.Instantiate(model));
    }

    [Fact]
    public void A_reused_collider_begins_its_contacts_afresh()
    {
        var host = Fixture.Host();
        var car = Fixture.Object("Car");
        car.AddComponent<Rigidbody>();
        car.AddComponent<BoxCollider>();
        var probe = car.AddComponent<Probe>();
        var template = Template();
        var first = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        host.RunFor(0.05f);
        EngineObject.Destroy(first);
        // 0.2 s is 24 frames, more than the rest, so the next copy is the same object.
        host.RunFor(0.2f);

        var again = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, again);
        host.RunFor(0.05f);
        // One contact per life. Had the pair still counted as touching from the first life, the
        // second would raise no new collision.
        Assert.Equal(2, Probe.Log.Count(l => l == "Car.Collision:Thing"));
    }

    [Fact]
    public void A_template_that_outlives_its_engine_keeps_serving_its_waiting_copies()
    {
        var host = Fixture.Host();
        var template = Template(prebuilt: 2);
        template.ReuseCopies(2); // asked again, as on every scene load: topped up, not doubled
        Assert.Equal(2, template.WaitingCopies);
        var copy = EngineObject.Instantiate(template);
        // Takes the frame count well past 500, so a rest measured against it would be far out of
        // reach for an engine that starts at zero.
        host.Step(500);
        EngineObject.Destroy(copy);
        host.Step();

        // A new engine counts its frames from zero; the copy still comes back once it has rested.
        host = Fixture.Host();
        // These two must be other objects: the first uses up the copy that is still waiting, and
        // the second may not take the resting one.
        EngineObject.Instantiate(template);
        EngineObject.Instantiate(template);
        Rest(host);
        Assert.Same(copy, EngineObject.Instantiate(template));
    }

    private sealed class Switch : Component
    {
        public UIEvent onHit = new();
        /// <summary>
        /// Read-only fields cannot be assigned again, so their contents have to be restored in
        /// place.
        /// </summary>
        public readonly UIEvent onReset = new();
        public readonly int[] counts = new int[2];
        public void Hit() => counts[0]++;
    }

    [Fact]
    public void Listeners_and_read_only_fields_of_a_reused_copy_are_the_templates_again()
    {
        var host = Fixture.Host();
        var template = GameObject.CreateTemplate("Switch");
        var sw = template.AddComponent<Switch>();
        sw.onHit.AddListener(sw.Hit); // bound inside the tree: a copy's listener calls the copy
        template.ReuseCopies();
        var first = EngineObject.Instantiate(template);
        var s1 = first.GetComponent<Switch>()!;
        s1.onHit.Invoke();
        // Listeners added during a life must go with it, while the one inherited from the template
        // stays.
        s1.onHit.AddListener(() => { });
        s1.onReset.AddListener(() => { });
        s1.counts[1] = 5;
        EngineObject.Destroy(first);
        host.Step();
        Rest(host);

        var s2 = EngineObject.Instantiate(template).GetComponent<Switch>()!;
        Assert.Same(s1, s2);
        Assert.Equal([0, 0], s2.counts);
        Assert.Equal(1, s2.onHit.ListenerCount);
        Assert.Equal(0, s2.onReset.ListenerCount);
        s2.onHit.Invoke();
        Assert.Equal(1, s2.counts[0]);
        // Both hits landed on the copy, so the listener was bound to the copy's component and not
        // to the template's.
        Assert.Equal([0, 0], sw.counts);
    }

    [Fact]
    public void Copying_and_destroying_a_warm_reused_template_allocates_nothing()
    {
        var host = Fixture.Host();
        var template = GameObject.CreateTemplate("Plain");
        template.AddComponent<BoxCollider>().isTrigger = true;
        var disc = new GameObject("Disc");
        disc.AddComponent<MeshShape>();
        disc.AsTemplate();
        disc.transform.SetParent(template.transform, false);
        // A cycle lasts 4 frames and a copy rests for about 10, so only a few rest at a time and
        // 12 are enough for no new one to be built.
        template.ReuseCopies(prebuilt: 12);
        void Cycle()
        {
            var copy = EngineObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
            host.Step();
            // The delay of 0.02 s runs out within the next three frames, which last 0.025 s
            // together.
            EngineObject.Destroy(copy, 0.02f);
            host.Step(3);
        }
        // Warms up first, so that one-time costs such as compiling methods and growing lists fall
        // outside the measurement.
        for (var i = 0; i < 30; i++) Cycle();
        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Bumper : Component
    {
        public int bumps;
        /// <summary>
        /// Counts without logging, because building a log string would itself allocate.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) => bumps++;
    }

    [Fact]
    public void A_reused_solid_copy_keeps_its_contact_report_and_its_contacts_allocate_nothing()
    {
        var host = Fixture.Host();
        var template = GameObject.CreateTemplate("Block");
        template.AddComponent<BoxCollider>();
        template.ReuseCopies(prebuilt: 2);
        var body = Fixture.Object("Body");
        body.AddComponent<Rigidbody>();
        body.AddComponent<BoxCollider>();
        var bumper = body.AddComponent<Bumper>();
        void Cycle()
        {
            var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            // Three frames last 0.025 s, long enough for a fixed step of 0.02 s to find the
            // contact.
            host.Step(3);
            EngineObject.Destroy(copy);
            host.Step(CopyRecordRest + 2);
        }
        for (var i = 0; i < 10; i++) Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Cycle();
        // Taken before the asserts, so that nothing they allocate is counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One bump in each of the 10 warm-up and 10 measured cycles, which proves that the
        // measured cycles did have contacts.
        Assert.Equal(20, bumper.bumps);
        Assert.Equal(0, allocated);
    }
}
