/*
 * Checks the order and number of the steps the engine gives to components, by stepping a headless
 * host at a chosen frame time and reading what small private components recorded. Each test calls
 * Fixture.Host first, because that empties the static Probe.Log which Ordered, Mover and Probe all
 * write to. It then builds its objects, runs whole frames with host.Step, and compares the log or
 * a public counter with the expected result.
 */
using System.Collections;

namespace EndlessDrive.Engine.Tests;

public class FrameLoopTests
{
    private sealed class Ordered : Component
    {
        private int frame;

        protected internal override void Start()
        {
            Probe.Log.Add("Start");
            // Due after 0.01 s, half of the 0.02 s frame, so the call comes up within the first
            // frame, after Update.
            Invoke(OnTimed, 0.01f);
            // The routine runs at once up to its first yield, which puts "Routine.begin" right
            // after "Start" and ahead of the first fixed step.
            StartCoroutine(Routine());
        }

        private IEnumerator Routine()
        {
            Probe.Log.Add("Routine.begin");
            yield return null;
            Probe.Log.Add("Routine.resumed");
        }

        private void OnTimed() => Probe.Log.Add("Timed");
        protected internal override void FixedUpdate() => Probe.Log.Add("Fixed");

        protected internal override void Update()
        {
            Probe.Log.Add("Update");
            // Destroy takes effect at the end of the frame: "Late" is still logged in this third
            // frame, and "OnDestroy" follows it.
            if (++frame == 3) Destroy(gameObject);
        }

        protected internal override void LateUpdate() => Probe.Log.Add("Late");
        protected internal override void OnDestroy() => Probe.Log.Add("OnDestroy");
    }

    [Fact]
    public void A_frame_runs_its_steps_in_order_and_destroys_at_its_end()
    {
        var host = Fixture.Host(frameTime: 0.02f);
        Fixture.Object("o").AddComponent<Ordered>();

        host.Step(3);

        // One row per frame. The routine yielded during the first frame, so it resumes in the
        // second, between Update and LateUpdate.
        Assert.Equal(new[]
        {
            "Start", "Routine.begin", "Fixed", "Update", "Timed", "Late",
            "Fixed", "Update", "Routine.resumed", "Late",
            "Fixed", "Update", "Late", "OnDestroy",
        }, Probe.Log);
    }

    private sealed class FixedCounter : Component
    {
        public int steps;
        public float delta;

        protected internal override void FixedUpdate()
        {
            steps++;
            delta = Time.deltaTime;
        }
    }

    [Theory]
    [InlineData(1f / 120f, 120, 1f, 50)]
    [InlineData(0.05f, 4, 1f, 10)]
    [InlineData(0.02f, 10, 0.5f, 5)]
    [InlineData(0.02f, 10, 0f, 0)]
    [InlineData(1f, 1, 1f, 16)] // a stalled frame owes at most a third of a second
    public void Fixed_steps_are_as_many_as_the_game_time_owes(float frameTime, int frames, float timeScale, int expected)
    {
        var host = Fixture.Host(frameTime);
        var counter = Fixture.Object("o").AddComponent<FixedCounter>();
        Time.timeScale = timeScale;

        host.Step(frames);

        // For example, 120 frames of 1/120 s make 1 s, or 50 steps of 0.02 s. Ten frames of 0.02 s
        // at half speed owe 0.1 s, or 5 steps. The stalled frame owes about 0.333 s, which holds
        // 16 whole steps.
        Assert.Equal(expected, counter.steps);
        // Without a step delta keeps its initial 0, so it is compared only when steps ran. Inside
        // a fixed step deltaTime is the step length, whatever the frame time.
        if (expected > 0) Assert.Equal(0.02f, counter.delta);
    }

    private sealed class Mover : Component
    {
        protected internal override void FixedUpdate()
        {
            // One unit per fixed step moves it from x = 0 to 1, onto the gate, then to 2, clear of
            // it again.
            transform.position += Vector3.UnitX;
            Probe.Log.Add("Mover.Fixed");
        }

        protected internal override void OnTriggerEnter(Collider other) => Probe.Log.Add("Mover.Trigger:" + other.name);
    }

    [Fact]
    public void Contacts_are_raised_after_each_fixed_step()
    {
        // A frame of 0.04 s holds two fixed steps, which shows whether contacts are raised between
        // them or only once the frame is over.
        var host = Fixture.Host(frameTime: 0.04f);
        var mover = Fixture.Object("Mover");
        mover.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        mover.AddComponent<Rigidbody>();
        mover.AddComponent<Mover>();
        var gate = Fixture.Object("Gate", position: new Vector3(1, 0, 0));
        gate.AddComponent<BoxCollider>().isTrigger = true;
        gate.GetComponent<BoxCollider>()!.size = new Vector3(0.5f);
        gate.AddComponent<Probe>();

        host.Step();

        Assert.Equal(new[] { "Mover.Fixed", "Mover.Trigger:Gate", "Gate.Trigger:Mover", "Mover.Fixed" },
            Probe.Log.Where(l => l.Contains("Trigger") || l.StartsWith("Mover", StringComparison.Ordinal)));
    }

    private sealed class Spawner : Component
    {
        protected internal override void Update()
        {
            // Limited to the first frame, so that one object is spawned however many frames the
            // test steps.
            if (Time.frameCount == 1) Fixture.Object("Spawned").AddComponent<Probe>();
        }
    }

    [Fact]
    public void An_object_made_during_a_frame_starts_before_its_first_update_in_the_next()
    {
        var host = Fixture.Host(frameTime: 0.02f);
        Fixture.Object("spawner").AddComponent<Spawner>();

        host.Step();
        // Awake runs as soon as the component is added; the rest of this frame passes the new
        // object by.
        Assert.Equal(new[] { "Awake" }, Fixture.StepsOf("Spawned"));

        host.Step();
        Assert.Equal(new[] { "Awake", "Start", "Fixed", "Update", "Late" }, Fixture.StepsOf("Spawned"));
    }

    [Fact]
    public void A_hidden_parent_stops_its_children_and_showing_it_resumes_them()
    {
        var host = Fixture.Host();
        var parent = Fixture.Object("Parent");
        var child = Fixture.Object("Child", parent.transform).AddComponent<Probe>();
        host.Step();

        parent.SetActive(false);
        host.Step(3);
        // Still the one update from before the parent was hidden. The child's own activeSelf stays
        // true; only activeInHierarchy follows the parent.
        Assert.Equal(1, child.updates);
        Assert.True(child.gameObject.activeSelf);
        Assert.False(child.gameObject.activeInHierarchy);

        parent.SetActive(true);
        host.Step();
        Assert.Equal(2, child.updates);
    }

    [Fact]
    public void An_inactive_object_is_created_at_once_but_starts_only_when_shown()
    {
        var host = Fixture.Host();
        var hidden = new GameObject("Hidden");
        // Hidden before the probe is added, so the component joins an object that is already
        // inactive.
        hidden.SetActive(false);
        hidden.AddComponent<Probe>();
        var underHidden = Fixture.Object("UnderHidden", hidden.transform);
        underHidden.AddComponent<Probe>();

        host.Step(3);
        Assert.Equal(new[] { "Awake" }, Fixture.StepsOf("Hidden"));
        Assert.Equal(new[] { "Awake" }, Fixture.StepsOf("UnderHidden"));

        hidden.SetActive(true);
        host.Step();
        // Frames here last 1/120 s, shorter than a fixed step, so whether "Fixed" falls in this
        // one depends on the time already owed. It is filtered out.
        Assert.Equal(new[] { "Awake", "Start", "Update", "Late" }, Fixture.StepsOf("Hidden").Where(s => s != "Fixed"));
        Assert.Contains("Start", Fixture.StepsOf("UnderHidden"));
    }
}
