using System.Text.Json.Nodes;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Cloud;

public enum RestKind { Read, Write }

/// <summary>
/// One queued read or write of a node. The command is its request's identity: its answer is written
/// into <see cref="Result"/> and nowhere else, so a late answer can never become another request's.
/// </summary>
public sealed class RestCommand
{
    private static int lastId;

    public RestCommand(RestKind kind, string[] keys)
    {
        Id = Interlocked.Increment(ref lastId);
        Kind = kind;
        Keys = keys;
    }

    public int Id { get; }
    public RestKind Kind { get; }
    public string[] Keys { get; }

    /// <summary>A write's body as JSON text, sent unchanged.</summary>
    public string? JsonBody { get; init; }

    /// <summary>A write's value as plain text, sent as a JSON string (escaped on the worker thread).</summary>
    public string? PlainValue { get; init; }

    /// <summary>A read that answers with the node's raw key/value listing instead of loading a record.</summary>
    public bool Raw { get; init; }

    /// <summary>A record write's record, adopted as the loaded record when this write is confirmed.</summary>
    public string? Record { get; init; }

    /// <summary>The account ("name:password") a "Users" request is for.</summary>
    public string? Account { get; init; }

    public int Attempts { get; internal set; }

    /// <summary>The result word or data text once the request has ended; null while it runs.</summary>
    public string? Result { get; internal set; }

    public bool Done => Result != null;

    public string LogPath => CloudAddress.LogPath(Keys);
}

/// <summary>What the queue tells its owner about each finished attempt (on the main thread).</summary>
public interface IRestHandlers
{
    void OnReadOk(RestCommand command, JsonNode? answer);
    void OnReadFailed(RestCommand command, RestAnswer error, bool lastAttempt);
    void OnWriteOk(RestCommand command);
    void OnWriteFailed(RestCommand command, RestAnswer error, bool lastAttempt);
}

/// <summary>
/// Commands run one at a time in the order queued. A failed attempt is tried again after
/// <see cref="RetryWait"/> seconds of game time, up to <see cref="RetryLimit"/> times; the failure
/// handler hears every failed attempt. After the last one the command is dropped (its handler is told
/// so) and the queue goes on. Sending and JSON work happen on worker threads; <see cref="Step"/>
/// runs on the main thread once per frame and is where handlers are called.
/// </summary>
public sealed class RestQueue(IRestTransport transport, CloudAddress address, IRestHandlers handlers)
{
    public const int RetryLimit = 3;
    public const float RetryWait = 1f;

    /// <summary>Real seconds an attempt may take before it counts as failed.</summary>
    public float AttemptTimeout { get; set; } = 20f;

    private readonly Queue<RestCommand> waiting = new();
    private RestCommand? current;
    private Task<RestAnswer>? inFlight;
    private CancellationTokenSource? cancel;
    private float sentAt;
    private float retryAt = -1f;

    public int Count => waiting.Count + (current != null ? 1 : 0);
    public RestCommand? Current => current;

    public void Enqueue(RestCommand command)
    {
        waiting.Enqueue(command);
        if (current == null) Next();
    }

    public void Step()
    {
        if (current == null) return;
        if (inFlight == null)
        {
            if (retryAt >= 0 && Time.time >= retryAt) Send();
            return;
        }
        RestAnswer answer;
        if (inFlight.IsCompleted)
        {
            answer = inFlight.IsCompletedSuccessfully
                ? inFlight.Result
                : RestAnswer.Failure(inFlight.Exception?.GetBaseException().Message ?? "the attempt was abandoned", 0);
        }
        else if (Time.unscaledTime - sentAt >= AttemptTimeout)
        {
            // Abandoned: whatever this attempt answers later is never looked at.
            cancel?.Cancel();
            answer = RestAnswer.Failure($"no answer in {AttemptTimeout:0.#} seconds", 0);
        }
        else
        {
            return;
        }
        inFlight = null;
        cancel?.Dispose();
        cancel = null;
        Finish(current, answer);
    }

    private void Finish(RestCommand command, RestAnswer answer)
    {
        if (answer.Ok)
        {
            if (command.Kind == RestKind.Read) handlers.OnReadOk(command, answer.Value);
            else handlers.OnWriteOk(command);
            Next();
            return;
        }
        var last = command.Attempts > RetryLimit;
        if (command.Kind == RestKind.Read) handlers.OnReadFailed(command, answer, last);
        else handlers.OnWriteFailed(command, answer, last);
        if (last) Next();
        else retryAt = Time.time + RetryWait;
    }

    private void Next()
    {
        current = waiting.Count > 0 ? waiting.Dequeue() : null;
        retryAt = -1f;
        if (current != null) Send();
    }

    private void Send()
    {
        var command = current!;
        retryAt = -1f;
        command.Attempts++;
        var refusal = CloudAddress.Refusal(command.Keys);
        if (refusal != null)
        {
            // Never sent: a key that would address another node is a failure of every attempt at once.
            command.Attempts = RetryLimit + 1;
            Finish(command, RestAnswer.Failure(refusal, 0));
            return;
        }
        var request = Build(command);
        cancel = new CancellationTokenSource();
        sentAt = Time.unscaledTime;
        var token = cancel.Token;
        inFlight = Task.Run(() => transport.SendAsync(request(), token), token);
    }

    /// <summary>The request, built on the worker thread (a plain value's JSON escaping happens there).</summary>
    private Func<RestRequest> Build(RestCommand command)
    {
        var url = address.Url(command.Keys);
        if (command.Kind == RestKind.Read) return () => new RestRequest("GET", url, [], null);
        var json = command.JsonBody;
        var plain = command.PlainValue;
        return () => new RestRequest("POST", url,
            [new("X-HTTP-Method-Override", "PUT"), new("Content-Type", "application/json")],
            json ?? JsonText.Quote(plain ?? ""));
    }
}
