/*
 * Holds timed calls and delayed destructions as entries in one list, and on each pass runs those
 * whose due time game time has reached. Whatever is scheduled during a pass waits in a second list
 * and is merged at its end, so it first runs on a later pass. Cancelling only marks an entry,
 * which keeps list positions steady under the loop; the end of the pass removes the marked ones.
 */
namespace EndlessDrive.Engine;

/// <summary>Timed calls (once or repeating, in game seconds) and delayed destruction.</summary>
internal sealed class Timers
{
    private struct Entry
    {
        public Component? Owner;
        public Action? Method;
        public EngineObject? ToDestroy;
        public float Due;
        /// <summary>
        /// Above zero repeats at that interval, zero repeats on later passes, below zero runs once.
        /// </summary>
        public float Period;
        public bool Cancelled;
    }

    private readonly List<Entry> entries = new();
    private readonly List<Entry> added = new();
    private bool running;

    /// <summary>
    /// Cancelled entries still count until a pass removes them.
    /// </summary>
    public int Count => entries.Count + added.Count;

    public void Add(Component owner, Action method, float delay, float period) =>
        (running ? added : entries).Add(new Entry { Owner = owner, Method = method, Due = Time.time + MathF.Max(0f, delay), Period = period });

    public void AddDestroy(EngineObject item, float delay) =>
        (running ? added : entries).Add(new Entry { ToDestroy = item, Due = Time.time + delay, Period = -1f });

    public void Cancel(Component owner, Action method)
    {
        Mark(entries, owner, method);
        Mark(added, owner, method);
    }

    public void CancelAll(Component owner)
    {
        Mark(entries, owner, null);
        Mark(added, owner, null);
    }

    private static void Mark(List<Entry> list, Component owner, Action? method)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            // Delegates compare by target and method, so a newly made delegate for the same method
            // matches.
            if (e.Owner == owner && (method == null || Equals(e.Method, method)))
            {
                e.Cancelled = true;
                list[i] = e;
            }
        }
    }

    /// <summary>
    /// A one-time call asking about itself gets false, because it is marked before it is invoked.
    /// </summary>
    public bool IsPending(Component owner, Action method)
    {
        foreach (var e in entries)
            if (!e.Cancelled && e.Owner == owner && Equals(e.Method, method)) return true;
        foreach (var e in added)
            if (!e.Cancelled && e.Owner == owner && Equals(e.Method, method)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, in the order the calls were scheduled.</summary>
    public void Run()
    {
        running = true;
        var now = Time.time;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.ToDestroy != null)
            {
                e.Cancelled = true;
                entries[i] = e;
                EngineObject.Destroy(e.ToDestroy);
                continue;
            }
            if (e.Owner == null || e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                entries[i] = e;
                continue;
            }
            // Steps from the old due time, so lateness does not add up: due 1.0 with period 0.5,
            // run at 1.2, is next due at 1.5. After a long frame, missed repeats catch up one per
            // pass.
            if (e.Period > 0f) e.Due += e.Period;
            else if (e.Period == 0f) e.Due = now + 1e-6f;
            else e.Cancelled = true;
            // Stored before the call, since e is a copy: storing it afterwards would undo a cancel
            // made by the method itself.
            entries[i] = e;
            try { e.Method!(); }
            catch (Exception ex) { Log.Exception(ex, $"timed call {e.Method!.Method.Name}"); }
        }
        running = false;
        entries.RemoveAll(static e => e.Cancelled);
        entries.AddRange(added);
        added.Clear();
    }

    /// <summary>Cancels every call of a destroyed owner or on a destroyed object; safe while calls run.</summary>
    public void LetGoOfDestroyed()
    {
        LetGo(entries);
        LetGo(added);
    }

    private static void LetGo(List<Entry> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.Cancelled || !(e.Owner is { IsDestroyed: true } || e.ToDestroy is { IsDestroyed: true })) continue;
            e.Cancelled = true;
            list[i] = e;
        }
    }

    /// <summary>
    /// Removes at once and shifts positions, so it must not be called during a pass.
    /// </summary>
    public void DropOwnedByDestroyed() => entries.RemoveAll(static e => e.Owner is { IsDestroyed: true } || e.ToDestroy is { IsDestroyed: true });

    public void Clear()
    {
        entries.Clear();
        added.Clear();
    }
}
