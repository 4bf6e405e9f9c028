using System.Diagnostics.Tracing;
using System.Globalization;

namespace EndlessDrive.Bench;

/// <summary>
/// What the runtime says about its collections while it listens: each collection's generation and
/// reason, and, about every 100 kB allocated on any thread, the type being allocated and whether it
/// went to the large-object heap. For finding what asks for a collection no frame thread caused.
/// The runtime hands its events over a moment late, so one from just before the start can show.
/// </summary>
internal sealed class CollectionWatch : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private static readonly string[] Reasons =
    [
        "small allocations", "induced", "low memory", "empty", "a large allocation", "no room for small objects",
        "no room for large objects", "induced, not forced", "internal", "induced for low memory", "induced compacting",
        "low memory on the host", "a full collection for a hosting policy", "low memory on the host, blocking",
    ];

    private readonly object gate = new();
    private readonly List<string> collections = [];
    private readonly Dictionary<string, int> ticks = new(StringComparer.Ordinal);
    private bool listening;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    /// <summary>From now on, collections and allocations are counted.</summary>
    public void Start()
    {
        lock (gate) listening = true;
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (gate)
        {
            if (!listening || e.Payload == null || e.PayloadNames == null) return;
            if (e.EventName is { } name && name.StartsWith("GCStart", StringComparison.Ordinal))
            {
                var reason = Convert.ToInt32(Field(e, "Reason"), CultureInfo.InvariantCulture);
                collections.Add($"gen{Field(e, "Depth")} for {(reason >= 0 && reason < Reasons.Length ? Reasons[reason] : "reason " + reason)}");
            }
            else if (e.EventName is { } tick && tick.StartsWith("GCAllocationTick", StringComparison.Ordinal))
            {
                var large = Convert.ToInt32(Field(e, "AllocationKind"), CultureInfo.InvariantCulture) == 1;
                var key = $"{Field(e, "TypeName")}{(large ? " (large-object heap)" : "")}";
                ticks[key] = ticks.GetValueOrDefault(key) + 1;
            }
        }
    }

    private static object? Field(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames!.IndexOf(name);
        return i >= 0 ? e.Payload![i] : null;
    }

    /// <summary>The lines to print: the collections in order, then the types allocated most, each tick about 100 kB.</summary>
    public IEnumerable<string> Describe(int types = 6)
    {
        lock (gate)
        {
            yield return collections.Count == 0 ? "    the runtime reported no collection" : "    collections: " + string.Join(", ", collections);
            foreach (var (type, n) in ticks.OrderByDescending(t => t.Value).Take(types))
                yield return $"    allocated, about {n * 100} kB: {type}";
        }
    }
}
