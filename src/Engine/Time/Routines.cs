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
}

/// <summary>
/// Routines are C# iterators stepped once per frame after the per-frame steps. The first step runs
/// at once inside StartCoroutine. A routine pauses while its component's object is inactive and
/// ends when the component is destroyed.
/// </summary>
internal sealed class Routines
{
    private readonly List<Routine> running = new();
    private readonly List<Routine> started = new();
    private bool stepping;

    public int Count => running.Count + started.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        r.Push(body);
        Advance(r);
        if (!r.IsDone) (stepping ? started : running).Add(r);
        return r;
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
            Advance(r);
        }
        stepping = false;
        running.RemoveAll(static r => r.IsDone);
        running.AddRange(started);
        started.Clear();
    }

    private static void Advance(Routine r)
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
