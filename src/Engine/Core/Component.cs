using System.Collections;

namespace EndlessDrive.Engine;

/// <summary>
/// A behaviour attached to a scene object. Steps: <see cref="Awake"/> at creation (also when the
/// object is inactive), <see cref="Start"/> once before the first per-frame step, then
/// <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> while the object and
/// all its parents are active and the component is enabled; <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public bool enabled = true;
    internal bool awoken;
    internal bool started;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("component not attached");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;

    /// <summary>True when the component runs its steps: enabled, on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabled && !IsDestroyed && owner is { InScene: true } && owner.activeInHierarchy;

    internal void Attach(GameObject go) => owner = go;

    internal Component CopyShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.RenewId();
        copy.owner = null;
        copy.awoken = false;
        copy.started = false;
        copy.IsDestroyed = false;
        return copy;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called on a fresh copy after its fields were copied from the template.</summary>
    protected internal virtual void OnCopied() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string value) => gameObject.tag == value;

    // Timed calls, named by the method itself.
    public void Invoke(Action method, float delay) => Runtime.Current.Timers.Add(this, method, delay, -1f);
    public void InvokeRepeating(Action method, float delay, float period) => Runtime.Current.Timers.Add(this, method, delay, period);
    public void CancelInvoke(Action method) => Runtime.Current.Timers.Cancel(this, method);
    public void CancelInvoke() => Runtime.Current.Timers.CancelAll(this);
    public bool IsInvoking(Action method) => Runtime.Current.Timers.IsPending(this, method);

    // Routines (iterators) that end with their component.
    public Routine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(this, routine);
    /// <summary>
    /// Starts a routine like <see cref="StartCoroutine"/> but gives no handle to wait on or stop it by
    /// (it still ends with its component, or with <see cref="StopAllCoroutines"/>), so the engine reuses
    /// its bookkeeping: with a <see cref="ReusableRoutine"/> body, starting it allocates nothing.
    /// </summary>
    public void StartRoutine(IEnumerator routine) => Runtime.Current.Routines.StartUnheld(this, routine);
    public void StopCoroutine(Routine routine) => Runtime.Current.Routines.Stop(routine);
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);
}
