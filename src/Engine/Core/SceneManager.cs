namespace EndlessDrive.Engine;

/// <summary>
/// Scenes are built by code registered under a build index and a name. A load takes effect at the
/// end of the frame: everything not marked to survive loads is destroyed, then the scene is built.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string Name, Action Build)> ByIndex = new();
    private static int? pendingIndex;

    public static int ActiveSceneIndex { get; private set; } = -1;
    public static string ActiveSceneName => ByIndex.TryGetValue(ActiveSceneIndex, out var s) ? s.Name : "";
    public static int LoadCount { get; private set; }

    public static void Register(int buildIndex, string name, Action build) => ByIndex[buildIndex] = (name, build);

    public static void ClearRegistrations() => ByIndex.Clear();

    public static void LoadScene(int buildIndex)
    {
        if (!ByIndex.ContainsKey(buildIndex)) throw new ArgumentException($"no scene with build index {buildIndex}");
        pendingIndex = buildIndex;
    }

    public static void LoadScene(string name)
    {
        foreach (var (i, s) in ByIndex)
        {
            if (s.Name != name) continue;
            pendingIndex = i;
            return;
        }
        throw new ArgumentException($"no scene named {name}");
    }

    public static bool LoadPending => pendingIndex.HasValue;

    /// <summary>Applies a requested load; the frame loop calls this at the end of each frame.</summary>
    internal static void ApplyPending(Runtime rt)
    {
        if (pendingIndex is not { } index) return;
        pendingIndex = null;
        LoadNow(rt, index);
    }

    internal static void LoadNow(Runtime rt, int index)
    {
        rt.Scene.Unload();
        rt.Timers.DropOwnedByDestroyed();
        rt.Physics.Clear();
        rt.UI.Reset();
        ActiveSceneIndex = index;
        LoadCount++;
        rt.Scene.BeginBuild();
        try { ByIndex[index].Build(); }
        finally { rt.Scene.EndBuild(); }
        // What destroyed itself while the scene was built (a survivor's duplicate) goes before any
        // first-frame step can run on it.
        rt.Scene.FlushDestroyed();
        rt.Scene.Compact();
    }

    internal static void Reset()
    {
        pendingIndex = null;
        ActiveSceneIndex = -1;
        LoadCount = 0;
    }
}
