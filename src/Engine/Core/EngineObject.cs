namespace EndlessDrive.Engine;

/// <summary>
/// Base of everything that lives in a scene: objects and their components. A destroyed item stays a
/// valid reference but reports <see cref="IsDestroyed"/>; game code tests liveness with
/// <see cref="EngineObjectExtensions.Alive"/>.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    /// <summary>A process-wide unique number, used to key contact pairs and similar bookkeeping.</summary>
    public int InstanceId { get; private set; } = Interlocked.Increment(ref nextId);

    internal void RenewId() => InstanceId = Interlocked.Increment(ref nextId);

    public bool IsDestroyed { get; internal set; }

    public static GameObject Instantiate(GameObject template) => Cloner.Clone(template, null, null, null, true);

    public static GameObject Instantiate(GameObject template, Transform? parent) =>
        Cloner.Clone(template, parent, null, null, false);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(template, parent, position, rotation, true);

    public static T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation) where T : Component
    {
        var copy = Instantiate(templateComponent.gameObject, position, rotation);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException("the copy lost its component");
    }

    /// <summary>Destroys at the end of this frame (or after a delay in game seconds).</summary>
    public static void Destroy(EngineObject? item, float delay = 0f)
    {
        if (item == null || item.IsDestroyed) return;
        Runtime.Current.Scene.Destroy(item, delay);
    }

    /// <summary>Destroys at once: the item is gone from lookups and updates before this call returns.</summary>
    public static void DestroyImmediate(EngineObject? item)
    {
        if (item == null || item.IsDestroyed) return;
        Runtime.Current.Scene.DestroyNow(item);
    }

    public static void DontDestroyOnLoad(GameObject item) => item.SurvivesLoads = true;

    /// <summary>The first component of type T on an active object, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.Scene.FindFirst<T>();

    public static List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        Runtime.Current.Scene.FindAll(list);
        return list;
    }
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the item has not been destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? item) =>
        item is not null && !item.IsDestroyed;
}
