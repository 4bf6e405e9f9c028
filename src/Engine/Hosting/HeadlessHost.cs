namespace EndlessDrive.Engine;

/// <summary>
/// The frame loop without a window, on a clock the caller steps: for tests and benchmarks. Creating
/// one resets the engine, uses in-memory stores, a fake device, a memory log and a seeded generator.
/// </summary>
public sealed class HeadlessHost
{
    public Runtime Runtime { get; }
    public FakeDevice Device { get; } = new();
    public MemoryLogSink LogLines { get; } = new();
    public InputFrame Input { get; } = new();

    /// <summary>Real seconds per stepped frame.</summary>
    public float FrameTime { get; set; } = 1f / 120f;

    public HeadlessHost(int seed = 1, PreferenceStore? prefs = null, PreferenceStore? credentials = null)
    {
        Runtime = Runtime.Reset();
        Prefs.Store = prefs ?? PreferenceStore.InMemory();
        Credentials.Store = credentials ?? PreferenceStore.InMemory();
        Log.ClearSinks();
        Log.AddSink(LogLines);
        Application.Device = Device;
        Rng.InitState(seed);
    }

    public void LoadScene(int buildIndex = 0) => Runtime.LoadFirstScene(buildIndex);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(FrameTime, Input);
            Input.TypedChars.Clear();
        }
    }

    /// <summary>Steps whole frames until at least this much real time has passed.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Presses and releases the pointer on a screen control, as a player's click.</summary>
    public void Click(Component control)
    {
        Runtime.UI.Collect();
        Input.PointerPosition = UISystem.ScreenCenterOf(control);
        Input.PointerDown = true;
        Step();
        Input.PointerDown = false;
        Step();
    }

    /// <summary>A press and release that both fall between two frames, then the frame that sees it.</summary>
    public void TapKey(Key key)
    {
        Input.KeysPressed.Add(key);
        Step();
        Input.KeysPressed.Remove(key);
    }

    public void HoldKey(Key key, bool down)
    {
        if (down) Input.KeysDown.Add(key);
        else Input.KeysDown.Remove(key);
    }
}
