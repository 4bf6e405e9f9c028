namespace EndlessDrive.Engine;

/// <summary>The objects and components of the loaded scene, with lookups and deferred destruction.</summary>
internal sealed class Scene
{
    // Sized for a driving scene at its fullest (about 900 objects), so that a new high of spawned
    // things mid-run does not grow the lists; they still grow past it.
    private const int ObjectsAhead = 2048, ComponentsAhead = 4096;
    internal readonly List<GameObject> objects = new(ObjectsAhead);
    internal readonly List<Component> behaviours = new(ComponentsAhead);
    private readonly List<Component> pendingAwake = new();
    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<Component> scratch = new(ComponentsAhead);
    private int building;
    private readonly Action<GameObject> destroyOne;
    private bool structureChanged;

    /// <summary>Raised whenever objects were added, removed or re-parented (the renderer re-collects).</summary>
    public int Version { get; private set; }

    public Scene() => destroyOne = DestroyOne;

    public void Register(GameObject go)
    {
        go.InScene = true;
        objects.Add(go);
        Version++;
        foreach (var c in go.components)
            if (c is not Transform) RegisterComponent(c);
    }

    public void RegisterComponent(Component c)
    {
        behaviours.Add(c);
        Version++;
        if (building > 0) pendingAwake.Add(c);
        else RunAwake(c);
    }

    /// <summary>While a scene is built, creation steps wait until every object's settings are made.</summary>
    public void BeginBuild() => building++;

    public void EndBuild()
    {
        if (--building > 0) return;
        for (var i = 0; i < pendingAwake.Count; i++) RunAwake(pendingAwake[i]);
        pendingAwake.Clear();
    }

    private static void RunAwake(Component c)
    {
        if (c.awoken || c.IsDestroyed) return;
        c.awoken = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.Awake on {c.name}"); }
    }

    /// <summary>Takes an object tree out of the scene so that it serves as a template.</summary>
    public void Unregister(GameObject root)
    {
        root.transform.DetachFromParentQuietly();
        Walk(root, go =>
        {
            go.InScene = false;
            objects.Remove(go);
            foreach (var c in go.components)
            {
                behaviours.Remove(c);
                pendingAwake.Remove(c);
            }
        });
        Version++;
    }

    public void OnParentChanged(Transform t) => Version++;

    public void Destroy(EngineObject item, float delay)
    {
        if (delay > 0f) Runtime.Current.Timers.AddDestroy(item, delay);
        else if (!pendingDestroy.Contains(item)) pendingDestroy.Add(item);
    }

    public void FlushDestroyed()
    {
        for (var i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
    }

    public void DestroyNow(EngineObject item)
    {
        if (item.IsDestroyed) return;
        switch (item)
        {
            case GameObject go:
                go.transform.DetachFromParentQuietly();
                Walk(go, destroyOne);
                CopyRecord.Retire(go);
                break;
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.gameObject.components.Remove(c);
                break;
        }
        structureChanged = true;
        Version++;
    }

    private void DestroyOne(GameObject go)
    {
        foreach (var c in go.components) DestroyComponent(c);
        go.IsDestroyed = true;
        go.InScene = false;
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.awoken && c is not Transform)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.OnDestroy"); }
        }
        c.IsDestroyed = true;
    }

    /// <summary>Drops destroyed entries from the lists, once per frame at most.</summary>
    public void Compact()
    {
        if (!structureChanged) return;
        structureChanged = false;
        objects.RemoveAll(o => o.IsDestroyed);
        behaviours.RemoveAll(c => c.IsDestroyed);
    }

    public static void Walk(GameObject root, Action<GameObject> visit)
    {
        visit(root);
        var kids = root.transform.children;
        for (var i = 0; i < kids.Count; i++) Walk(kids[i].gameObject, visit);
    }

    /// <summary>Destroys everything that is not marked to survive loads.</summary>
    public void Unload()
    {
        foreach (var go in objects.ToArray())
        {
            if (go.IsDestroyed || Survives(go)) continue;
            if (go.transform.parent == null) DestroyNow(go);
        }
        pendingDestroy.Clear();
        Compact();
    }

    private static bool Survives(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.SurvivesLoads) return true;
        return false;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in behaviours)
            if (c is T t && !c.IsDestroyed && c.gameObject.activeInHierarchy) return t;
        return null;
    }

    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var c in behaviours)
            if (c is T t && !c.IsDestroyed && c.gameObject.activeInHierarchy) results.Add(t);
    }

    public GameObject? FindByName(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.name == name && go.activeInHierarchy) return go;
        return null;
    }

    public void FindByTag(string tag, List<GameObject> results)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.tag == tag && go.activeInHierarchy) results.Add(go);
    }

    public GameObject? FindFirstByTag(string tag)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.tag == tag && go.activeInHierarchy) return go;
        return null;
    }

    /// <summary>A snapshot of the behaviours for one pass, safe against changes during the pass.</summary>
    public List<Component> Snapshot()
    {
        scratch.Clear();
        scratch.AddRange(behaviours);
        return scratch;
    }
}
