using System.Diagnostics;

namespace EndlessDrive.Server.Relay;

/// <summary>A token bucket per connection: a burst, then a steady rate. Hub calls of one connection run one at a time.</summary>
internal sealed class RateLimiter(int burst, double perSecond)
{
    private double tokens = burst;
    private long last = Stopwatch.GetTimestamp();

    public bool TryTake()
    {
        var now = Stopwatch.GetTimestamp();
        tokens = Math.Min(burst, tokens + Stopwatch.GetElapsedTime(last, now).TotalSeconds * perSecond);
        last = now;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
