namespace EndlessDrive.Engine.Tests;

/// <summary>Writes each step it receives to a shared log as "object.Step", so tests can read the order.</summary>
internal sealed class Probe : Component
{
    public static readonly List<string> Log = new();

    public int updates;

    protected internal override void Awake() => Log.Add($"{name}.Awake");
    protected internal override void Start() => Log.Add($"{name}.Start");
    protected internal override void FixedUpdate() => Log.Add($"{name}.Fixed");

    protected internal override void Update()
    {
        updates++;
        Log.Add($"{name}.Update");
    }

    protected internal override void LateUpdate() => Log.Add($"{name}.Late");
    protected internal override void OnDestroy() => Log.Add($"{name}.OnDestroy");
    protected internal override void OnCollisionEnter(Collision collision) => Log.Add($"{name}.Collision:{collision.gameObject.name}");
    protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{name}.Trigger:{other.name}");
}

/// <summary>Builds small fixtures for the engine tests.</summary>
internal static class Fixture
{
    /// <summary>A fresh engine on a stepped clock, with the probe log emptied.</summary>
    public static HeadlessHost Host(float frameTime = 1f / 120f)
    {
        Probe.Log.Clear();
        return new HeadlessHost(seed: 7) { FrameTime = frameTime };
    }

    public static GameObject Object(string name, Transform? parent = null, Vector3 position = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go;
    }

    /// <summary>The log lines of one object, without its name: "Start", "Update", ...</summary>
    public static List<string> StepsOf(string name) =>
        Probe.Log.Where(l => l.StartsWith(name + ".", StringComparison.Ordinal)).Select(l => l[(name.Length + 1)..]).ToList();
}
