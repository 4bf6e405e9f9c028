namespace EndlessDrive.Server.Relay;

/// <summary>
/// The bytes of buffered creations and calls this relay process holds for all its players. A
/// connection's share is reserved when the room keeps one of its messages and given back when the
/// player leaves (its buffered messages go with it), so the total stays under the ceiling whatever
/// the room store.
/// </summary>
public sealed class RelayBudget(RelayOptions options)
{
    /// <summary>What one kept message costs besides its data: the entry, its name and the room's bookkeeping.</summary>
    public const int EntryOverhead = 96;

    private long used;

    public long MaxBytes => options.MaxBufferedBytes;

    /// <summary>Bytes held now.</summary>
    public long Used => Interlocked.Read(ref used);

    public static long CostOf(string name, byte[] data) => EntryOverhead + 2L * name.Length + data.Length;

    /// <summary>Takes <paramref name="bytes"/> from the budget; false (nothing taken) when they do not fit.</summary>
    public bool TryReserve(long bytes)
    {
        while (true)
        {
            var now = Interlocked.Read(ref used);
            if (now + bytes > options.MaxBufferedBytes) return false;
            if (Interlocked.CompareExchange(ref used, now + bytes, now) == now) return true;
        }
    }

    public void Release(long bytes)
    {
        if (bytes > 0) Interlocked.Add(ref used, -bytes);
    }

    public string Refusal => $"the relay is full: it keeps at most {options.MaxBufferedBytes} bytes of buffered messages; try again later";
}
