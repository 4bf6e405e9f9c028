using System.Collections.Concurrent;
using System.Net;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace EndlessDrive.Game.Race;

/// <summary>
/// A connection to the race relay over SignalR with the MessagePack protocol. Requests leave in the
/// order they were made through one sending loop; what the relay sends is queued as
/// <see cref="RelayEvent"/>s for the main thread. A connection that cannot be made within the
/// time-out, or that ends, becomes a disconnected event with the reason in plain words. A relay
/// that refuses the connection (401, before the upgrade) gives its reason in a response header; a
/// relay that cuts the connection off says why first, and this client closes on hearing it, so the
/// reason is never lost to the close.
/// </summary>
public sealed class SignalRRelayTransport : IRelayTransport
{
    private readonly Func<CancellationToken, Task<Uri>> address;
    private readonly TimeSpan connectTimeout;
    private readonly ConcurrentQueue<RelayEvent> incoming = new();
    private Session? session;

    private readonly string key;

    /// <param name="address">Finds the relay's hub address (it may start an embedded relay first).</param>
    /// <param name="key">The relay's key, for a relay that asks for one (never logged).</param>
    public SignalRRelayTransport(Func<CancellationToken, Task<Uri>> address, TimeSpan connectTimeout, string key = "")
    {
        this.address = address;
        this.connectTimeout = connectTimeout;
        this.key = key;
    }

    public SignalRRelayTransport(Uri hub, TimeSpan connectTimeout, string key = "") : this(_ => Task.FromResult(hub), connectTimeout, key) { }

    public void Connect()
    {
        session?.End("a new connection replaced it");
        session = new Session(this);
        _ = session.RunAsync();
    }

    public void JoinRandomOrCreate(string nickName, int maxPlayers) => session?.Send("JoinRandomOrCreate", nickName, maxPlayers);
    public void Instantiate(string templateName, byte[] data) => session?.Send("Instantiate", templateName, data);
    public void Call(int viewId, string method, byte[] args) => session?.Send("Call", viewId, method, args);
    public void CloseRoom() => session?.Send("CloseRoom");
    public void Leave() => session?.Send("Leave");

    /// <summary>The response header in which a relay that refused the upgrade gives its reason.</summary>
    public const string RefusalHeader = "X-Relay-Refused";

    public void Disconnect()
    {
        session?.End("the player left");
        session = null;
    }

    public bool TryTake(out RelayEvent relayEvent) => incoming.TryDequeue(out relayEvent!);

    private void Push(RelayEvent e) => incoming.Enqueue(e);

    /// <summary>One connection from start to end; it reports its end exactly once.</summary>
    private sealed class Session(SignalRRelayTransport owner)
    {
        private readonly Channel<(string Method, object?[] Args)> outgoing = Channel.CreateUnbounded<(string, object?[])>(new UnboundedChannelOptions { SingleReader = true });
        private readonly CancellationTokenSource stop = new();
        private HubConnection? connection;
        private volatile string? closingReason;
        private int ended;

        public void Send(string method, params object?[] args) => outgoing.Writer.TryWrite((method, args));

        public async Task RunAsync()
        {
            var where = "the race relay";
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
                timeout.CancelAfter(owner.connectTimeout);
                var hub = await owner.address(timeout.Token);
                where = hub.ToString();
                connection = Build(hub);
                await connection.StartAsync(timeout.Token);
            }
            catch (Exception e)
            {
                var why = stop.IsCancellationRequested ? closingReason ?? "the player left"
                    : Refusal(e) is { } refused ? "the relay refused it: " + refused
                    : e is OperationCanceledException ? $"no answer within {owner.connectTimeout.TotalSeconds:0} s"
                    : e.Message;
                Finish($"cannot connect to {where}: {why}");
                await DisposeAsync();
                return;
            }
            // A connection the relay closed at once (a refused key) has reported its end already.
            lock (this)
                if (ended == 0) owner.Push(new RelayEvent(RelayEventKind.Connected) { Text = where });
            try
            {
                await foreach (var (method, args) in outgoing.Reader.ReadAllAsync(stop.Token))
                    await connection.SendCoreAsync(method, args, stop.Token);
            }
            catch (OperationCanceledException) { }
            catch (Exception e)
            {
                // Cut off by the relay while requests were still leaving: the relay's reason is the cause.
                Finish(closingReason ?? $"the connection to {where} failed: {e.Message}");
            }
            await DisposeAsync();
        }

        private HubConnection Build(Uri hub)
        {
            var c = new HubConnectionBuilder()
                .WithUrl(hub, o =>
                {
                    o.Transports = HttpTransportType.WebSockets;
                    o.SkipNegotiation = true;
                    if (owner.key.Length > 0) o.AccessTokenProvider = () => Task.FromResult<string?>(owner.key);
                    o.WebSocketFactory = OpenSocket;
                })
                .AddMessagePackProtocol()
                .Build();
            c.On<string, int, int, int[], string[], long>("Joined", (room, actor, max, actors, names, order) =>
                owner.Push(new RelayEvent(RelayEventKind.Joined)
                {
                    Text = room,
                    Actor = actor,
                    MaxPlayers = max,
                    IsVisible = true,
                    Seq = order,
                    Members = actors.Zip(names, (a, n) => new RoomMember(a, n)).ToArray(),
                }));
            c.On<int, string>("Entered", (actor, name) => owner.Push(new RelayEvent(RelayEventKind.PlayerEntered) { Actor = actor, Text = name }));
            c.On<int>("Left", actor => owner.Push(new RelayEvent(RelayEventKind.PlayerLeft) { Actor = actor }));
            c.On<long, int, int, string, byte[]>("Created", (seq, actor, view, template, data) =>
                owner.Push(new RelayEvent(RelayEventKind.Created) { Seq = seq, Actor = actor, ViewId = view, Text = template, Data = data }));
            c.On<long, int, int, string, byte[]>("Call", (seq, actor, view, method, args) =>
                owner.Push(new RelayEvent(RelayEventKind.Call) { Seq = seq, Actor = actor, ViewId = view, Text = method, Data = args }));
            c.On<string>("Refused", reason => owner.Push(new RelayEvent(RelayEventKind.Refused) { Text = reason }));
            c.On<string>("Closing", reason =>
            {
                closingReason ??= "the relay ended the connection: " + reason;
                _ = Task.Run(() => c.StopAsync());
            });
            c.Closed += e =>
            {
                Finish(closingReason ?? (e == null ? "the relay closed the connection" : "the connection was lost: " + e.Message));
                stop.Cancel();
                return Task.CompletedTask;
            };
            return c;
        }

        /// <summary>The WebSocket to the relay, keeping the answer of a refused upgrade so its reason can be told.</summary>
        private async ValueTask<WebSocket> OpenSocket(WebSocketConnectionContext context, CancellationToken token)
        {
            var socket = new ClientWebSocket();
            socket.Options.CollectHttpResponseDetails = true;
            if (owner.key.Length > 0) socket.Options.SetRequestHeader("Authorization", "Bearer " + owner.key);
            try
            {
                await socket.ConnectAsync(context.Uri, token);
                return socket;
            }
            catch (WebSocketException) when (socket.HttpStatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            {
                var reason = socket.HttpResponseHeaders?.TryGetValue(RefusalHeader, out var given) == true
                    ? string.Join(" ", given) : "the relay's key is missing or wrong";
                socket.Dispose();
                throw new RelayRefusedException(reason);
            }
        }

        private static string? Refusal(Exception e)
        {
            for (Exception? at = e; at != null; at = at.InnerException)
                if (at is RelayRefusedException refused) return refused.Message;
            return e is AggregateException all ? all.InnerExceptions.Select(Refusal).FirstOrDefault(r => r != null) : null;
        }

        public void End(string reason)
        {
            closingReason ??= reason;
            Finish(reason);
            outgoing.Writer.TryComplete();
            stop.Cancel();
        }

        private void Finish(string reason)
        {
            lock (this)
            {
                if (ended == 1) return;
                ended = 1;
                owner.Push(new RelayEvent(RelayEventKind.Disconnected) { Text = reason });
            }
        }

        private async Task DisposeAsync()
        {
            if (connection != null)
            {
                try { await connection.DisposeAsync(); }
                catch (Exception) { /* already closed */ }
            }
        }
    }
}

/// <summary>The relay answered the connection with a refusal and its reason.</summary>
public sealed class RelayRefusedException(string reason) : Exception(reason);
