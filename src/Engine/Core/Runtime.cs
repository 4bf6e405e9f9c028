namespace EndlessDrive.Engine;

/// <summary>
/// The frame loop. Each frame: input and screen controls, fixed steps (0.02 s each, as many as the
/// elapsed game time owes, contacts after each), first-frame and per-frame steps, timed calls and
/// routines that are due, late steps, destruction of what was destroyed, a requested scene load, and
/// the write of changed preferences. The host draws after <see cref="Step"/> returns.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;
    private float fixedAccumulator;

    internal readonly Scene Scene = new();
    internal readonly Timers Timers = new();
    internal readonly Routines Routines = new();
    internal readonly PhysicsWorld Physics = new();

    public UISystem UI { get; } = new();

    public static Runtime Current => current ??= new Runtime();

    /// <summary>Frames run by every engine of the process, never reset (templates outlive engines).</summary>
    internal static long FramesEver { get; private set; }

    public int ObjectCount => Scene.objects.Count;
    public int ComponentCount => Scene.behaviours.Count;
    public int PendingTimedCalls => Timers.Count;
    public int RunningRoutines => Routines.Count;
    public int ColliderCount => Physics.LastColliderCount;

    /// <summary>Changes whenever objects are created, destroyed or re-parented.</summary>
    public int SceneVersion => Scene.Version;

    /// <summary>Every live scene object (for drawing code and diagnostics); do not modify.</summary>
    public IReadOnlyList<GameObject> Objects => Scene.objects;

    /// <summary>Every live component (for drawing code and diagnostics); do not modify.</summary>
    public IReadOnlyList<Component> Components => Scene.behaviours;

    /// <summary>
    /// Starts a fresh engine: empty scene, time at zero, scale 1, and the engine's class-wide state as
    /// a fresh process has it. What the host provides (the stores, the log's sinks, the device, the
    /// generator's seed, the registered scenes) it sets itself.
    /// </summary>
    public static Runtime Reset()
    {
        current = new Runtime();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        SceneManager.Reset();
        RenderSettings.Reset();
        Application.Reset();
        ScreenCapture.Reset();
        Cursor.visible = true;
        AudioListener.Reset();
        // Copies taken back by the last engine have no timed calls or routines in this one to let go of.
        CopyRecord.LetGoPending = false;
        return current;
    }

    /// <summary>The clock between two frames; set it only between frames, to start a recorded run where it started.</summary>
    public ClockState Clock
    {
        get => new(Time.time, Time.fixedTime, Time.unscaledTime, fixedAccumulator, Time.frameCount, Time.timeScale);
        set
        {
            Time.time = value.Time;
            Time.fixedTime = value.FixedTime;
            Time.unscaledTime = value.UnscaledTime;
            fixedAccumulator = value.FixedAccumulator;
            Time.frameCount = value.FrameCount;
            Time.timeScale = value.TimeScale;
        }
    }

    public void LoadFirstScene(int buildIndex = 0) => SceneManager.LoadNow(this, buildIndex);

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta, InputFrame? input = null)
    {
        if (realDelta < 0f) realDelta = 0f;
        Time.frameCount++;
        FramesEver++;
        Time.unscaledDeltaTime = realDelta;
        Time.unscaledTime += realDelta;
        var dt = MathF.Min(realDelta, Time.maximumDeltaTime) * MathF.Max(0f, Time.timeScale);

        if (input != null) Input.Apply(input);
        UI.ProcessInput();
        RunStarts();

        fixedAccumulator += dt;
        var fixedStep = Time.fixedDeltaTime;
        while (fixedStep > 0f && fixedAccumulator >= fixedStep - 1e-6f)
        {
            fixedAccumulator -= fixedStep;
            Time.fixedTime += fixedStep;
            Time.time = Time.fixedTime;
            Time.deltaTime = fixedStep;
            Time.inFixedTimeStep = true;
            RunPass(Pass.Fixed);
            Physics.Step(Scene);
            Time.inFixedTimeStep = false;
        }

        Time.time = Time.fixedTime + fixedAccumulator;
        Time.deltaTime = dt;
        RunStarts();
        RunPass(Pass.Update);
        Timers.Run();
        Routines.Step();
        RunPass(Pass.Late);
        Scene.FlushDestroyed();
        Scene.Compact();
        SceneManager.ApplyPending(this);
        Prefs.Save();
        Credentials.Save();
    }

    private enum Pass { Fixed, Update, Late }

    private void RunStarts()
    {
        var list = Scene.Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.started || c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Start on {c.name}"); }
        }
    }

    private void RunPass(Pass pass)
    {
        var list = Scene.Snapshot();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.started || c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            try
            {
                switch (pass)
                {
                    case Pass.Fixed: c.FixedUpdate(); break;
                    case Pass.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.{pass} on {c.name}"); }
        }
    }
}
