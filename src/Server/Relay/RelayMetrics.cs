using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace EndlessDrive.Server.Relay;

/// <summary>The relay's own measures, as a .NET meter any metrics listener or exporter can read.</summary>
public static class RelayMetrics
{
    public const string MeterName = "EndlessDrive.Relay";
    private static readonly Meter Meter = new(MeterName);

    /// <summary>Milliseconds from a call's arrival in the hub until the room has sent it to every member.</summary>
    public static readonly Histogram<double> CallDuration = Meter.CreateHistogram<double>("relay.call.duration", "ms");

    public static void RecordSince(long started) => CallDuration.Record(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
}
