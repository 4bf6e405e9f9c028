/*
 * Checks when routines start, wait, resume and end. Setup gives each test a fresh host and one
 * Runner, whose iterators record progress in its fields; the test then advances frames with Step
 * or RunFor and reads those fields. Later tests use Countdown, a pooled routine body that is
 * rented, set, run and taken back. Starting a routine runs it up to its first yield at once, so
 * the expected counts include that first part.
 */
using System.Collections;

namespace EndlessDrive.Engine.Tests;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public bool done;
        public bool flag;
        public int steps;
        public readonly List<int> frames = new();

        /// <summary>
        /// Each kind leads to one sort of wait, and done is set only after that wait has ended, so
        /// the flag shows whether the routine got past it.
        /// </summary>
        public IEnumerator Wait(string kind)
        {
            switch (kind)
            {
                case "game": yield return new WaitForSeconds(1f); break;
                case "real": yield return new WaitForSecondsRealtime(1f); break;
                case "nested": yield return Nested(); break;
                case "routine": yield return StartCoroutine(Nested()); break;
                case "until": yield return new WaitUntil(() => flag); break;
                case "while": yield return new WaitWhile(() => !flag); break;
            }
            done = true;
        }

        /// <summary>
        /// The leading null costs one frame before the second begins, so a caller waiting on this
        /// resumes slightly later than one second. The 1.1 second cases leave room for it.
        /// </summary>
        private static IEnumerator Nested()
        {
            yield return null;
            yield return new WaitForSeconds(1f);
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        public IEnumerator Frames()
        {
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
        }

        /// <summary>
        /// Starts the routine from inside a frame's update, so that the test can see whether its
        /// next part waits for frame 3 or already runs in frame 2.
        /// </summary>
        protected internal override void Update()
        {
            if (Time.frameCount == 2) StartCoroutine(Frames());
        }
    }

    private static (HeadlessHost, Runner) Setup()
    {
        var host = Fixture.Host();
        return (host, Fixture.Object("o").AddComponent<Runner>());
    }

    /// <summary>
    /// Game waits follow the time scale: at 0.5, 1.9 real seconds are only 0.95 game seconds, and
    /// at 0 the wait does not end. The realtime wait finishes even with the scale at 0.
    /// </summary>
    [Theory]
    [InlineData("game", 1f, 0.9f, false)]
    [InlineData("game", 1f, 1.1f, true)]
    [InlineData("game", 0.5f, 1.9f, false)]
    [InlineData("game", 0.5f, 2.1f, true)]
    [InlineData("game", 0f, 5f, false)]
    [InlineData("real", 0f, 0.9f, false)]
    [InlineData("real", 0f, 1.1f, true)]
    [InlineData("nested", 1f, 0.9f, false)]
    [InlineData("nested", 1f, 1.1f, true)]
    [InlineData("routine", 1f, 0.9f, false)]
    [InlineData("routine", 1f, 1.1f, true)]
    public void A_routine_waits_game_or_real_seconds(string kind, float timeScale, float realSeconds, bool done)
    {
        var (host, r) = Setup();
        Time.timeScale = timeScale;

        r.StartCoroutine(r.Wait(kind));
        host.RunFor(realSeconds);

        Assert.Equal(done, r.done);
    }

    [Theory]
    [InlineData("until")]
    [InlineData("while")]
    public void A_routine_waiting_on_a_condition_resumes_in_the_frame_it_holds(string kind)
    {
        var (host, r) = Setup();
        r.StartCoroutine(r.Wait(kind));
        host.Step(5);
        Assert.False(r.done);

        r.flag = true;
        host.Step();

        Assert.True(r.done);
    }

    [Fact]
    public void A_routine_started_in_a_per_frame_step_runs_its_first_part_at_once_and_resumes_one_frame_later()
    {
        var (host, r) = Setup();

        host.Step(2);
        Assert.Equal(new[] { 2 }, r.frames);

        host.Step(3);
        Assert.Equal(new[] { 2, 3, 4 }, r.frames);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("stop")]
    public void A_routine_ends_with_its_component_or_when_stopped(string how)
    {
        var (host, r) = Setup();
        var routine = r.StartCoroutine(r.Forever());
        host.Step(3);

        switch (how)
        {
            case "object": EngineObject.Destroy(r.gameObject); break;
            case "component": EngineObject.Destroy(r); break;
            default: r.StopCoroutine(routine); break;
        }
        // One frame passes before the count is taken, so that a destruction has taken effect and a
        // last step in that frame is not mistaken for a routine that runs on.
        host.Step();
        var steps = r.steps;
        host.Step(5);

        Assert.Equal(steps, r.steps);
        Assert.True(routine.IsDone);
        Assert.Equal(0, host.Runtime.RunningRoutines);
    }

    [Fact]
    public void One_cached_wait_serves_routines_that_wait_at_different_times()
    {
        var (host, r) = Setup();
        // Both routines yield this same object, so the end of a wait has to be kept per routine:
        // started at 0 and 0.5, they resume at 1 and 1.5. A deadline stored in the shared object
        // would mix them up.
        var wait = new WaitForSeconds(1f);
        var resumed = new List<float>();
        IEnumerator Waiter()
        {
            yield return wait;
            resumed.Add(Time.time);
        }

        r.StartCoroutine(Waiter());
        host.RunFor(0.5f);
        r.StartCoroutine(Waiter());
        host.RunFor(1.5f);

        // Rounding to steps of 0.05 absorbs the part of a frame by which a resume comes late.
        Assert.Equal(new[] { 1f, 1.5f }, resumed.Select(t => MathF.Round(t * 20f) / 20f));
    }

    [Fact]
    public void A_routine_that_throws_is_logged_once_and_others_go_on()
    {
        var (host, r) = Setup();
        r.StartCoroutine(r.Forever());
        r.StartCoroutine(Failing());
        host.Step(5);

        Assert.Single(host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("broken"));
        // One step at the start and one in each of five frames make six, so the failure next to it
        // cost this routine no frame.
        Assert.Equal(6, r.steps);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    /// <summary>Counts down some frames, then marks the runner done.</summary>
    private sealed class Countdown : ReusableRoutine
    {
        public Runner? runner;
        private int left;

        public Countdown Set(Runner r, int frames)
        {
            runner = r;
            left = frames;
            return this;
        }

        /// <summary>
        /// Returns true as many times as Set was given, then marks the runner on the next call.
        /// With 2 the third call finishes; with 0 the first one does.
        /// </summary>
        public override bool MoveNext()
        {
            if (left-- > 0) return true;
            runner!.done = true;
            return false;
        }

        /// <summary>
        /// Dropping the runner also lets the tests see that the body was taken back. The counter
        /// may keep its old value because Set overwrites it.
        /// </summary>
        protected override void Clear() => runner = null;
    }

    [Theory]
    [InlineData("finished")]
    [InlineData("stopped")]
    [InlineData("owner destroyed")]
    [InlineData("nested in an iterator")]
    public void A_reusable_body_is_taken_back_however_its_routine_ends(string end)
    {
        var (host, r) = Setup();
        // A count of 2 finishes within the five frames stepped below, while 100 cannot, so those
        // bodies end only by being stopped or losing their owner.
        var body = ReusableRoutine.Rent<Countdown>().Set(r, end == "finished" || end == "nested in an iterator" ? 2 : 100);
        if (end == "nested in an iterator") r.StartRoutine(Outer(body));
        else r.StartRoutine(body);
        host.Step();
        Assert.NotNull(body.runner);
        if (end == "stopped") r.StopAllCoroutines();
        if (end == "owner destroyed") EngineObject.Destroy(r.gameObject);
        host.Step(4);

        Assert.Equal(end is "finished" or "nested in an iterator", r.done);
        Assert.Null(body.runner);
        // Renting again must hand out the very same instance, which shows that the body went back
        // to the pool and was not just cleared.
        Assert.Same(body, ReusableRoutine.Rent<Countdown>());

        // The extra yield keeps the outer routine alive for a frame after the inner body has
        // finished.
        static IEnumerator Outer(IEnumerator inner)
        {
            yield return inner;
            yield return null;
        }
    }

    [Fact]
    public void Starting_reusable_bodies_without_a_handle_allocates_nothing_once_warm()
    {
        var (host, r) = Setup();
        // The longest body counts 7 frames, so ten steps finish all eight and return them before
        // the next burst rents. The pool therefore needs no more than eight bodies.
        void Burst()
        {
            for (var i = 0; i < 8; i++) r.StartRoutine(ReusableRoutine.Rent<Countdown>().Set(r, i));
            host.Step(10);
        }
        // Warm-up bursts let the pool and internal buffers reach their full size, so that the
        // measured bursts only reuse them.
        for (var i = 0; i < 5; i++) Burst();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(r.done);
    }
}
