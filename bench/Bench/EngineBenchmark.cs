/*
 * Builds a fixed scene, warms it up and then times the host's frames over it. Run makes the host,
 * has Build fill the scene and keeps the Sweeper it returns, whose contact counter is read before
 * and after the timed frames. Drifter gives the objects per-frame work, while Sweeper carries a
 * box back and forth along x through the row of colliders.
 */
namespace EndlessDrive.Bench;

/// <summary>
/// The engine's frame loop on a busy scene: 1000 objects with per-frame components (half of them
/// moving), 200 box colliders (every other one a trigger) that one kinematic body sweeps through,
/// and a canvas of buttons for the pointer to be routed over.
/// </summary>
internal static class EngineBenchmark
{
    private const int Objects = 1000;
    private const int Colliders = 200;

    private sealed class Drifter : Component
    {
        public bool moves;
        public float phase;

        protected override void Update()
        {
            // Advances before the check, so objects that stand still have some work per frame too.
            phase += Time.deltaTime;
            if (!moves) return;
            transform.localPosition += new Vector3(0, 0, MathF.Sin(phase) * Time.deltaTime);
            transform.Rotate(new Vector3(0, 45f * Time.deltaTime, 0));
        }
    }

    private sealed class Sweeper : Component
    {
        private float direction = 1f;
        public int contacts;

        protected override void FixedUpdate()
        {
            var p = transform.position;
            // Past the limit the direction is set towards the centre, not flipped, so a further
            // step still outside (x = 55.3, say) gives -1 again and cannot turn the body back out.
            if (MathF.Abs(p.X) > 55f) direction = -MathF.Sign(p.X);
            transform.position = p + new Vector3(direction * 40f * Time.deltaTime, 0, 0);
        }

        protected override void OnCollisionEnter(Collision collision) => contacts++;
        protected override void OnTriggerEnter(Collider other) => contacts++;
    }

    public static void Run()
    {
        var host = new HeadlessHost(seed: 1) { FrameTime = 1f / 120f };
        var sweeper = Build();
        host.Input.PointerPosition = new Vector2(640, 360);
        host.Input.PointerDown = true;

        // 1200 frames of 1/120 s make 10 simulated seconds of warm-up, whose contacts are
        // subtracted from the count printed.
        host.Step(1200);
        var contactsBefore = sweeper.contacts;
        var result = Measure.Frames(10_000, () => host.Step());

        Measure.Print($"engine frame loop ({Objects} objects, {Colliders} colliders, 1 sweeping body)", result);
        Console.WriteLine($"contacts begun while measured: {sweeper.contacts - contactsBefore}");
    }

    private static Sweeper Build()
    {
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("Object" + i);
            // The quotient is 5, so i = 0, 5, 10 and so on get a box, 0.5 apart from x = -50 to
            // 49.5. The others fill a grid from z = 10 on, off the sweeper's line at z = 0.
            var hasCollider = i % (Objects / Colliders) == 0;
            go.transform.localPosition = hasCollider
                ? new Vector3(-50f + i * 0.1f, 0, 0)
                : new Vector3(i % 40, 0, 10 + i / 40);
            var d = go.AddComponent<Drifter>();
            d.moves = !hasCollider && i % 2 == 0;
            d.phase = i;
            if (hasCollider)
            {
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(0.3f);
                // Alternates by box, not by object: i = 10 is box 2, a trigger, and i = 15 is box
                // 3, solid.
                box.isTrigger = i / (Objects / Colliders) % 2 == 0;
            }
        }

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        for (var i = 0; i < 20; i++)
        {
            var b = new GameObject("Button" + i);
            b.transform.SetParent(canvas.transform, false);
            // Five to a row: button 7 is column 2, row 1, so its offset is (520, 190).
            b.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(20 + i % 5 * 250, 20 + i / 5 * 170), new Vector2(200, 120));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            var caption = new GameObject("Caption");
            caption.transform.SetParent(b.transform, false);
            caption.AddComponent<UIRect>().Stretch();
            caption.AddComponent<Label>().text = "Button " + i;
        }

        var body = new GameObject("Body");
        body.transform.localPosition = new Vector3(-55f, 0, 0);
        body.AddComponent<BoxCollider>();
        body.AddComponent<Rigidbody>();
        return body.AddComponent<Sweeper>();
    }
}
