/*
 * Checks that a busy scene, once warm, runs frames without allocating managed memory on the test's
 * thread. Forty Spinners move, tick, run routines and in part write labels, while a Sweeper drives
 * a body through their colliders. The frames before the first reading let buffers grow, and only
 * those after it are measured.
 */
using System.Collections;
using System.Globalization;

namespace EndlessDrive.Engine.Tests;

public class SteadyStateAllocationTests
{
    private sealed class Spinner : Component
    {
        /// <summary>
        /// One shared wait object serves all loops; creating one per pass would itself allocate and
        /// spoil the measurement.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);
        public Label? label;
        public int ticks;
        public int contacts;

        protected internal override void Start()
        {
            InvokeRepeating(Tick, 0.05f, 0.05f);
            StartCoroutine(Loop());
        }

        private void Tick() => ticks++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Pause;
            }
        }

        /// <summary>
        /// The number is formatted into a stack buffer and passed on as a span, so no string is
        /// made here.
        /// </summary>
        protected internal override void Update()
        {
            transform.localPosition += new Vector3(0, 0, Time.deltaTime);
            transform.Rotate(new Vector3(0, 90 * Time.deltaTime, 0));
            if (label == null) return;
            Span<char> buffer = stackalloc char[32];
            if (transform.position.Z.TryFormat(buffer, out var n, "F1", CultureInfo.InvariantCulture)) label.SetText(buffer[..n]);
        }

        protected internal override void OnCollisionEnter(Collision collision) => contacts++;
        protected internal override void OnTriggerEnter(Collider other) => contacts++;
    }

    private sealed class Sweeper : Component
    {
        private float direction = 1f;

        protected internal override void FixedUpdate()
        {
            var p = transform.position;
            // The direction is set towards the centre rather than flipped, so a body still outside
            // after a turn does not turn round again.
            if (MathF.Abs(p.X) > 10f) direction = -MathF.Sign(p.X);
            transform.position = p + new Vector3(direction * 25f * Time.deltaTime, 0, 0);
        }
    }

    [Fact]
    public void Warmed_frames_of_moving_objects_timers_routines_contacts_and_labels_allocate_nothing()
    {
        var host = Fixture.Host();
        var canvas = Fixture.Object("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        Spinner? last = null;
        for (var i = 0; i < 40; i++)
        {
            var go = Fixture.Object("Spinner" + i, position: new Vector3(i - 20, 0, 0));
            last = go.AddComponent<Spinner>();
            if (i % 4 == 0)
            {
                var text = Fixture.Object("Text" + i, canvas.transform);
                text.AddComponent<UIRect>();
                last.label = text.AddComponent<Label>();
            }
            // Every second Spinner gets a collider, alternating between trigger and solid, so that
            // both contact callbacks are exercised.
            if (i % 2 == 0) go.AddComponent<BoxCollider>().isTrigger = i % 4 == 0;
        }
        var body = Fixture.Object("Body");
        body.AddComponent<BoxCollider>();
        body.AddComponent<Rigidbody>();
        body.AddComponent<Sweeper>();
        // Being a Spinner too, the body drifts along Z at the same rate as the others and keeps
        // meeting them; it also counts the contacts.
        body.AddComponent<Spinner>();
        host.Input.PointerDown = true;

        host.Step(600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // These lower limits prove that timers and contacts really ran, since an idle scene would
        // also allocate nothing.
        Assert.True(last!.ticks > 100);
        Assert.True(body.GetComponent<Spinner>()!.contacts > 40);
        Assert.Equal(0, allocated);
    }
}
