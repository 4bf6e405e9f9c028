using System.Collections;

namespace EndlessDrive.Engine;

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine : YieldInstruction
{
    // The running iterator, and those waiting on nested ones: most routines never nest, so the stack
    // is made only when one does.
    internal IEnumerator? top;
    private Stack<IEnumerator>? below;
    internal Component Owner = null!;
    internal object? waitingOn;
    internal int lastFrame = -1;
    internal float due;
    public bool IsDone { get; internal set; }
    internal override bool KeepWaiting(Routine waiting) => !IsDone;

    internal void Push(IEnumerator body)
    {
        if (top != null) (below ??= new Stack<IEnumerator>()).Push(top);
        top = body;
    }

    internal void Pop() => top = below is { Count: > 0 } ? below.Pop() : null;

    /// <summary>Started without a handle for anyone to keep, so the engine may use it again once it ends.</summary>
    internal bool Unheld;

    /// <summary>Sets a routine that ended back to a new one's state, keeping its stack.</summary>
    internal void Renew(Component owner)
    {
        top = null;
        below?.Clear();
        Owner = owner;
        waitingOn = null;
        lastFrame = -1;
        due = 0f;
        IsDone = false;
    }

    /// <summary>Gives every reusable body still on the stack back to its pool (the routine ended early).</summary>
    internal void ReturnBodies(Routines home)
    {
        for (; top != null; Pop()) home.Return(top);
    }
}

/// <summary>
/// A routine's body written out by hand (in place of an iterator method) for a routine that is started
/// over and over on a path that must not allocate, such as a pickup or a spawn. Rent one with
/// <see cref="Rent{T}"/>, set it up and start it; the engine takes it back when its routine ends,
/// however it ends (finished, stopped, or its component destroyed), so whoever started it must not keep it.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    public object? Current { get; protected set; }

    /// <summary>Runs the body up to its next pause; false when it has ended.</summary>
    public abstract bool MoveNext();

    /// <summary>Drops what the body refers to when it is taken back, so a waiting body holds nothing alive.</summary>
    protected abstract void Clear();

    void IEnumerator.Reset() => throw new NotSupportedException("a routine body runs once per start");

    internal void TakeBack()
    {
        Current = null;
        Clear();
    }

    /// <summary>A body of this kind that waits to be used again, or a new one.</summary>
    public static T Rent<T>() where T : ReusableRoutine, new() => Runtime.Current.Routines.Rent<T>();
}

/// <summary>
/// Routines are C# iterators stepped once per frame after the per-frame steps. The first step runs
/// at once inside StartCoroutine. A routine pauses while its component's object is inactive and
/// ends when the component is destroyed.
/// </summary>
internal sealed class Routines
{
    // Room for the routines of a busy scene, so a new high of routines at once does not grow the lists.
    private readonly List<Routine> running = new(64);
    private readonly List<Routine> started = new(16);
    // Routines and bodies that ended, kept to be used again.
    private readonly Stack<Routine> spare = new();
    private readonly Dictionary<Type, Stack<ReusableRoutine>> spareBodies = new();
    private bool stepping;

    public int Count => running.Count + started.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        Begin(r, body);
        return r;
    }

    /// <summary>Starts a routine nobody gets a handle to, on a routine object that ended before.</summary>
    public void StartUnheld(Component owner, IEnumerator body)
    {
        var r = spare.Count > 0 ? spare.Pop() : new Routine { Unheld = true };
        r.Renew(owner);
        Begin(r, body);
        if (r.IsDone) Retire(r);
    }

    private void Begin(Routine r, IEnumerator body)
    {
        r.Push(body);
        Advance(r, this);
        if (!r.IsDone) (stepping ? started : running).Add(r);
    }

    public T Rent<T>() where T : ReusableRoutine, new() =>
        spareBodies.TryGetValue(typeof(T), out var kept) && kept.Count > 0 ? (T)kept.Pop() : new T();

    internal void Return(IEnumerator body)
    {
        if (body is not ReusableRoutine reusable) return;
        reusable.TakeBack();
        if (!spareBodies.TryGetValue(body.GetType(), out var kept)) spareBodies[body.GetType()] = kept = new Stack<ReusableRoutine>();
        kept.Push(reusable);
    }

    /// <summary>An ended routine gives back its bodies, and itself when nobody holds it.</summary>
    private void Retire(Routine r)
    {
        r.ReturnBodies(this);
        if (r.Unheld) spare.Push(r);
    }

    public void Stop(Routine? r)
    {
        if (r != null) r.IsDone = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in started) if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>Ends every routine whose component was destroyed; safe while routines step.</summary>
    public void LetGoOfDestroyed()
    {
        foreach (var r in running) if (r.Owner.IsDestroyed) r.IsDone = true;
        foreach (var r in started) if (r.Owner.IsDestroyed) r.IsDone = true;
    }

    public void Step()
    {
        stepping = true;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            if (!r.Owner.gameObject.activeInHierarchy || r.lastFrame == Time.frameCount) continue;
            if (r.waitingOn is YieldInstruction y && y.KeepWaiting(r)) continue;
            Advance(r, this);
        }
        stepping = false;
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) Retire(r);
            else running[kept++] = r;
        }
        running.RemoveRange(kept, running.Count - kept);
        running.AddRange(started);
        started.Clear();
    }

    private static void Advance(Routine r, Routines home)
    {
        r.waitingOn = null;
        r.lastFrame = Time.frameCount;
        while (r.top is { } top)
        {
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine of {r.Owner.GetType().Name}");
                r.IsDone = true;
                return;
            }
            if (!more)
            {
                r.Pop();
                home.Return(top);
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.waitingOn = null;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case YieldInstruction y:
                    y.Begin(r);
                    r.waitingOn = y;
                    return;
                default:
                    return;
            }
        }
        r.IsDone = true;
    }

    public void Clear()
    {
        running.Clear();
        started.Clear();
    }
}
