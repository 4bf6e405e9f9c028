namespace EndlessDrive.Engine;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new();
    private bool activeSelfFlag = true;

    public string name;
    public string tag = "Untagged";
    public Transform transform { get; }

    /// <summary>False for templates: objects kept outside the scene only to be copied.</summary>
    public bool InScene { get; internal set; }
    internal bool SurvivesLoads { get; set; }

    /// <summary>The copy this object is part of, when its template reuses its copies.</summary>
    internal CopyRecord? copyOf;
    /// <summary>On a template that reuses its copies: the destroyed copies that wait to be used again.</summary>
    internal Queue<CopyRecord>? pool;

    /// <summary>Creates an object in the current scene, at the origin, active, without a parent.</summary>
    public GameObject(string name = "GameObject") : this(name, true) { }

    internal GameObject(string name, bool register)
    {
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (register) Runtime.Current.Scene.Register(this);
    }

    /// <summary>Creates an object that lives outside the scene as a template for copies.</summary>
    public static GameObject CreateTemplate(string name) => new(name, false);

    public bool activeSelf => activeSelfFlag;

    /// <summary>Takes this object tree out of the scene: it becomes a template that only copies use.</summary>
    public GameObject AsTemplate()
    {
        if (InScene) Runtime.Current.Scene.Unregister(this);
        return this;
    }

    /// <summary>
    /// Makes this template reuse its copies: a copy that has been destroyed whole waits out of the scene
    /// and comes back, set to the template's settings and started afresh, as the next copy, so that
    /// copies allocate nothing once enough of them exist. <paramref name="prebuilt"/> copies are made at once.
    /// A destroyed copy rests a few frames before it comes back; whoever keeps a reference to a destroyed
    /// copy for longer must drop it before making the next copy (as the generators clean their lists).
    /// Asking again tops the waiting copies up to <paramref name="prebuilt"/>, so a template that
    /// outlives scene loads does not pile up copies.
    /// </summary>
    public GameObject ReuseCopies(int prebuilt = 0)
    {
        if (InScene) throw new InvalidOperationException("only a template reuses its copies");
        pool ??= new Queue<CopyRecord>();
        FieldCopier.Prepare(this);
        while (pool.Count < prebuilt) pool.Enqueue(Cloner.Prebuild(this));
        return this;
    }

    /// <summary>Destroyed copies of this template that wait to be used again.</summary>
    public int WaitingCopies => pool?.Count ?? 0;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed || !activeSelfFlag) return false;
            for (var p = transform.parent; p != null; p = p.parent)
                if (!p.gameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value) => activeSelfFlag = value;

    public bool CompareTag(string value) => tag == value;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        if (InScene) Runtime.Current.Scene.RegisterComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    /// <summary>Searches this object, then its children depth first (inactive ones too when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && InScene) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            if (!includeInactive && !child.gameObject.activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = true) where T : class
    {
        if (!includeInactive && !activeSelfFlag) return;
        GetComponents(results);
        foreach (var child in transform.children) child.gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The active object with this name, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scene.FindByName(name);

    /// <summary>Every active object with this tag (a new array).</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        Runtime.Current.Scene.FindByTag(tag, list);
        return list.ToArray();
    }

    /// <summary>Every active object with this tag, into a list the caller reuses.</summary>
    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) =>
        Runtime.Current.Scene.FindByTag(tag, results);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scene.FindFirstByTag(tag);

    public override string ToString() => name;
}
