namespace EndlessDrive.Engine;

/// <summary>
/// Writes a store's file on a thread of its own, so a frame never waits on the disk. Changes asked
/// for within the gathering delay go into one write; a failed write is tried again after a growing
/// delay until it succeeds or the store is closed.
/// </summary>
internal sealed class StoreWriter
{
    private readonly PreferenceStore store;
    private readonly StoreOptions options;
    private readonly object gate = new();
    private readonly Thread thread;
    private long wanted;
    private long written;
    private bool stopping;

    public StoreWriter(PreferenceStore store, StoreOptions options)
    {
        this.store = store;
        this.options = options;
        thread = new Thread(Run) { IsBackground = true, Name = "store writer " + Path.GetFileName(store.FilePath) };
        thread.Start();
    }

    /// <summary>Asks for the store's state at this change count to be written; never blocks on the disk.</summary>
    public void Request(long changeCount)
    {
        lock (gate)
        {
            if (changeCount <= wanted) return;
            wanted = changeCount;
            Monitor.PulseAll(gate);
        }
    }

    public bool Flush(long changeCount, TimeSpan timeout)
    {
        Request(changeCount);
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (written < changeCount)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || stopping) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    public void Stop()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread.Join();
    }

    private void Run()
    {
        while (true)
        {
            long target;
            lock (gate)
            {
                while (!stopping && wanted <= written) Monitor.Wait(gate);
                if (stopping) return;
            }
            // Coins come in bursts: gather them into one write.
            if (Pause(options.CoalesceDelay)) return;
            lock (gate) target = wanted;
            if (store.WriteOnce())
            {
                lock (gate)
                {
                    written = Math.Max(written, target);
                    Monitor.PulseAll(gate);
                }
            }
            else if (Pause(store.RetryDelay))
            {
                return;
            }
        }
    }

    /// <summary>Waits, unless the store is being closed; true when it is.</summary>
    private bool Pause(TimeSpan delay)
    {
        var until = DateTime.UtcNow + delay;
        lock (gate)
        {
            while (!stopping)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }
}
