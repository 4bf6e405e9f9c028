using System.Text.Json;
using EndlessDrive.Game.Replay;
using EndlessDrive.Server.Cloud;

namespace EndlessDrive.Server.Tests.Cloud;

/// <summary>
/// A run check whose "file" is the verdict it should give, as JSON: the store's rules around the check
/// are tested without driving runs. A file "hold" waits until the test lets it go (or its time runs out).
/// </summary>
internal sealed class ScriptedRunCheck : IRunCheck
{
    public readonly SemaphoreSlim Release = new(0);
    public readonly SemaphoreSlim Started = new(0);
    public readonly List<string?> Threads = new();

    public RunVerdict Verify(ReadOnlySpan<byte> file, RunCheckLimits limits, CancellationToken ct)
    {
        lock (Threads) Threads.Add(Thread.CurrentThread.Name);
        var script = JsonSerializer.Deserialize<Script>(file)!;
        if (script.Hold)
        {
            Started.Release();
            Release.Wait(ct);
        }
        return new RunVerdict
        {
            Ok = script.Ok,
            Reason = script.Reason ?? "",
            Distance = script.Km,
            Seeds = new RunSeeds(script.Road, 1),
            PlayerName = script.Name,
        };
    }

    /// <summary>The run's stored form: base64 of the script, as a JSON text.</summary>
    public static string Stored(bool ok = true, float km = 12.3f, int road = 7, string? name = null, string? reason = null, bool hold = false) =>
        JsonSerializer.Serialize(Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(new Script(ok, km, road, name, reason, hold))));

    private sealed record Script(bool Ok, float Km, int Road, string? Name, string? Reason, bool Hold);
}
