using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Cloud;

/// <summary>
/// Reads "lastUpdate" at once and then once per second of game time, beside the request queue; an
/// answer that differs from the previous one is reported to <see cref="OnChanged"/>, failures are ignored.
/// </summary>
public sealed class LastUpdatePoll(IRestTransport transport, CloudAddress address)
{
    public const float Period = 1f;

    private readonly string url = address.Url(["lastUpdate"]);
    private Task<RestAnswer>? inFlight;
    private float nextAt = float.NegativeInfinity;
    private string? previous;

    public int Sent { get; private set; }
    public Action<string>? OnChanged { get; set; }

    /// <summary>True while a read is on its worker thread and has not ended yet.</summary>
    internal bool Sending => inFlight is { IsCompleted: false };

    public void Step()
    {
        if (inFlight is { IsCompleted: true } done)
        {
            inFlight = null;
            if (done.IsCompletedSuccessfully && done.Result.Ok)
            {
                var text = done.Result.Value?.ToJsonString() ?? "null";
                if (previous != null && text != previous) OnChanged?.Invoke(text);
                previous = text;
            }
        }
        if (inFlight != null || Time.time < nextAt) return;
        nextAt = Time.time + Period;
        Sent++;
        var request = new RestRequest("GET", url, [], null);
        inFlight = Task.Run(() => transport.SendAsync(request, CancellationToken.None));
    }
}
