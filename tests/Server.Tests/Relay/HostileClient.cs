using EndlessDrive.Server.Relay;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace EndlessDrive.Server.Tests.Relay;

/// <summary>
/// A client that speaks the relay's wire directly, so it can send what the game never would:
/// wrong argument types, unknown methods, forged and oversized calls, floods. It records every
/// refusal and the way its connection ended.
/// </summary>
internal sealed class HostileClient : IAsyncDisposable
{
    private readonly HubConnection connection;
    public readonly List<string> Refusals = new();
    public string? ClosingReason;
    public bool Closed;
    public int Sent;

    public HostileClient(Uri hub)
    {
        connection = new HubConnectionBuilder()
            .WithUrl(hub, o => { o.Transports = HttpTransportType.WebSockets; o.SkipNegotiation = true; })
            .AddMessagePackProtocol()
            .Build();
        connection.On<string>(RelayWire.Refused, r => { lock (Refusals) Refusals.Add(r); });
        connection.On<string>(RelayWire.Closing, r => ClosingReason = r);
        connection.On<long, int, int, string, byte[]>(RelayWire.Created, (_, actor, view, _, _) => { lock (Refusals) Views.Add((actor, view)); });
        connection.Closed += _ =>
        {
            Closed = true;
            return Task.CompletedTask;
        };
    }

    /// <summary>Objects created in this client's room: (owner, view).</summary>
    public List<(int Actor, int View)> Views { get; } = new();

    public Task StartAsync() => connection.StartAsync();

    public bool Offended => Closed || Refusals.Count > 0;

    /// <summary>Sends without waiting for an answer; a connection already gone is counted and ignored.</summary>
    public async Task SendAsync(string method, params object?[] args)
    {
        if (Closed) return;
        Sent++;
        try { await connection.SendCoreAsync(method, args); }
        catch (Exception) { /* closed under us */ }
    }

    /// <summary>Invokes and waits: a malformed invocation comes back as the server's error, which counts as a refusal.</summary>
    public async Task InvokeAsync(string method, params object?[] args)
    {
        if (Closed) return;
        Sent++;
        try { await connection.InvokeCoreAsync(method, args).WaitAsync(TimeSpan.FromSeconds(5)); }
        catch (HubException e) { lock (Refusals) Refusals.Add(e.Message); }
        catch (Exception) { /* closed under us */ }
    }

    public ValueTask DisposeAsync() => connection.DisposeAsync();
}
