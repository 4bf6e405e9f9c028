/*
 * Checks that scene loads are deferred to the end of a frame, and what outlives them. Host clears
 * the static counters and registers two scenes as builder callbacks; a test loads one, steps
 * frames and asks for another load. Keeper survives loads, Local belongs to its scene, and Loader
 * requests a load from inside an update. The static fields let a test read counts after the
 * objects that raised them are gone.
 */
using System.Collections;

namespace EndlessDrive.Engine.Tests;

public class SceneLoadTests
{
    /// <summary>One instance lives across loads; the copy each reload brings destroys itself.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? Instance;
        public static int Starts;
        public static int RoutineSteps;
        public int value;

        /// <summary>
        /// On a reload the builder makes a second Keeper while the first still lives. That copy
        /// must return before taking over Instance or starting the routine, or the counts would
        /// rise twice per frame.
        /// </summary>
        protected internal override void Awake()
        {
            if (Instance.Alive() && Instance != this)
            {
                Destroy(gameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(gameObject);
            StartCoroutine(Count());
        }

        protected internal override void Start() => Starts++;

        private static IEnumerator Count()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    private sealed class Local : Component
    {
        public static int RoutineSteps;
        public static int TimedCalls;

        /// <summary>
        /// Starts both a routine and a repeating call, so one object shows whether a load ends each
        /// kind of scheduled work.
        /// </summary>
        protected internal override void Start()
        {
            StartCoroutine(Count());
            InvokeRepeating(OnTick, 0f, 0.05f);
        }

        private void OnTick() => TimedCalls++;

        private static IEnumerator Count()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    private sealed class Loader : Component
    {
        public string? loadName;

        /// <summary>
        /// The name is cleared after the request, so one setting asks for one load and not for one
        /// in each frame.
        /// </summary>
        protected internal override void Update()
        {
            if (loadName == null) return;
            SceneManager.LoadScene(loadName);
            loadName = null;
        }
    }

    /// <summary>
    /// The counters and registrations are static and would carry over from an earlier test.
    /// Instance must be null as well, or a Keeper left from before could make the new one destroy
    /// itself.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = Fixture.Host();
        Keeper.Instance = null;
        Keeper.Starts = Keeper.RoutineSteps = Local.RoutineSteps = Local.TimedCalls = 0;
        SceneManager.ClearRegistrations();
        SceneManager.Register(0, "Main", () =>
        {
            Fixture.Object("Keeper").AddComponent<Keeper>();
            Fixture.Object("MainThing").AddComponent<Local>();
            Fixture.Object("Loader").AddComponent<Loader>();
            Fixture.Object("MainProbe").AddComponent<Probe>();
        });
        SceneManager.Register(1, "Race", () => Fixture.Object("RaceThing").AddComponent<Loader>());
        return host;
    }

    [Theory]
    [InlineData("Race", "RaceThing", 1)]
    [InlineData("Main", "MainThing", 0)]
    public void A_load_by_name_or_index_takes_effect_at_the_end_of_the_frame(string scene, string marker, int index)
    {
        var host = Host();
        host.LoadScene(0);
        host.Step();
        // The old object is held by reference because a reload of Main creates another with the
        // same name, which a search would find instead.
        var old = GameObject.Find("MainThing")!;

        GameObject.Find("Loader")!.GetComponent<Loader>()!.loadName = scene;
        Probe.Log.Clear();
        host.Step();

        // Late still runs after the update that asked for the load, and only then is the old scene
        // destroyed. Fixed steps are left out, and Take(3) cuts off what a reloaded Main's own
        // probe logs afterwards.
        Assert.Equal(new[] { "MainProbe.Update", "MainProbe.Late", "MainProbe.OnDestroy" },
            Probe.Log.Where(l => l != "MainProbe.Fixed").Take(3));
        Assert.False(old.Alive());
        Assert.NotNull(GameObject.Find(marker));
        Assert.Equal(index, SceneManager.ActiveSceneIndex);
        Assert.Equal(scene, SceneManager.ActiveSceneName);

        // Called between frames, the load still waits: the active index stays the same until the
        // next step.
        SceneManager.LoadScene(1 - index);
        Assert.Equal(index, SceneManager.ActiveSceneIndex);
        host.Step();
        Assert.Equal(1 - index, SceneManager.ActiveSceneIndex);
    }

    [Fact]
    public void A_survivor_lives_on_and_the_copy_a_reload_brings_never_starts()
    {
        var host = Host();
        host.LoadScene(0);
        host.Step(3);
        var keeper = Keeper.Instance!;
        keeper.value = 42;

        SceneManager.LoadScene(0);
        host.Step();
        host.Step(3);

        Assert.Same(keeper, Keeper.Instance);
        Assert.True(keeper.Alive());
        Assert.Equal(42, keeper.value);
        Assert.Single(EngineObject.FindObjectsOfType<Keeper>());
        Assert.Equal(1, Keeper.Starts);
        // Awake runs the first step, then 3 + 1 + 3 frames add seven. A total of 8 shows that the
        // load neither interrupted the routine nor added a second one.
        Assert.Equal(8, Keeper.RoutineSteps);
    }

    [Fact]
    public void A_load_ends_the_routines_and_timed_calls_of_what_it_destroyed()
    {
        var host = Host();
        // Registering index 0 again replaces the builder, leaving out Keeper, whose surviving
        // routine would keep the running count above zero.
        SceneManager.Register(0, "Main", () => Fixture.Object("MainThing").AddComponent<Local>());
        host.LoadScene(0);
        host.Step(12);
        Assert.True(Local.RoutineSteps > 0 && Local.TimedCalls > 0);

        // The scene now builds nothing, so a counter that still moves after the load can only be
        // driven by the destroyed object.
        SceneManager.Register(0, "Main", () => { });
        SceneManager.LoadScene(0);
        host.Step();
        var (routine, timed) = (Local.RoutineSteps, Local.TimedCalls);
        host.Step(30);

        Assert.Equal((routine, timed), (Local.RoutineSteps, Local.TimedCalls));
        Assert.Equal(0, host.Runtime.RunningRoutines);
        Assert.Equal(0, host.Runtime.PendingTimedCalls);
    }

    [Fact]
    public void An_unknown_scene_is_refused_at_the_call()
    {
        Host();

        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene(7));
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        // A refused request must leave nothing pending that a later frame would try to load.
        Assert.False(SceneManager.LoadPending);
    }
}
