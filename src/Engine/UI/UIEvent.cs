/*
 * Keeps a list of callbacks for a control and runs them in the order added. Controls call Invoke
 * when clicked or changed; the generic variant also passes a value along. Both can be duplicated
 * in two ways: CopyForComponent keeps the same delegates, while CopyRemapped passes each through
 * Cloner.Retarget with a map of objects.
 */
namespace EndlessDrive.Engine;

/// <summary>
/// Listeners of a screen control; copied (not shared) when a template is copied, and a listener bound
/// to a component inside the copied tree is bound to that component's copy.
/// </summary>
public sealed class UIEvent : ICopiedWithComponent, IRemappedOnCopy
{
    private readonly List<Action> listeners = new();
    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    /// <summary>
    /// Removes one match only; a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // Count is read afresh each turn, so a listener added by a handler runs in this same pass;
        // foreach would throw on such a change.
        for (var i = 0; i < listeners.Count; i++)
        {
            // A failing listener is logged and the rest still run.
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(e, "button handler " + listeners[i].Method.Name); }
        }
    }

    public object CopyForComponent()
    {
        var copy = new UIEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    object IRemappedOnCopy.CopyRemapped(IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var copy = new UIEvent();
        foreach (var l in listeners) copy.listeners.Add(Cloner.Retarget(l, map));
        return copy;
    }
}

public sealed class UIEvent<T> : ICopiedWithComponent, IRemappedOnCopy
{
    private readonly List<Action<T>> listeners = new();
    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // Listeners in one pass get the same value, even if an earlier one has changed the control
        // again.
        for (var i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Exception(e, "control handler " + listeners[i].Method.Name); }
        }
    }

    public object CopyForComponent()
    {
        var copy = new UIEvent<T>();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    object IRemappedOnCopy.CopyRemapped(IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var copy = new UIEvent<T>();
        foreach (var l in listeners) copy.listeners.Add(Cloner.Retarget(l, map));
        return copy;
    }
}
