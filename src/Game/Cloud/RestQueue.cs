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

    /// <summary>
    /// Work on a successful answer that runs on the worker thread, before the handlers see it (the
    /// reading of a large node); what it returns is <see cref="Prepared"/>. When it throws, the
    /// answer counts as unreadable and the request ends "Failed" without another attempt.
    /// </summary>
    public Func<JsonNode?, object?>? Prepare { get; init; }

    /// <summary>What <see cref="Prepare"/> made of the answer, set on the main thread before the handlers run.</summary>
    public object? Prepared { get; internal set; }

    /// <summary>Why the database refused this request for good, and what to change; null unless it did.</summary>
    public string? Refusal { get; internal set; }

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
/// handler hears every failed attempt. A refusal that another attempt cannot change (a 4xx status
/// other than a time-out or "too many requests") is not tried again. After the last attempt the
/// command is dropped (its handler is told so) and the queue goes on. A handler that throws is
/// logged, its command ends "Failed", and the queue goes on too. Sending and JSON work happen on
/// worker threads; <see cref="Step"/> runs on the main thread once per frame and is where handlers
/// are called.
/// </summary>
public sealed class RestQueue(IRestTransport transport, CloudAddress address, IRestHandlers handlers)
{
    public const int RetryLimit = 3;
    public const float RetryWait = 1f;

    /// <summary>Real seconds an attempt may take before it counts as failed.</summary>
    public float AttemptTimeout { get; set; } = 20f;

    private readonly Queue<RestCommand> waiting = new();
    private RestCommand? current;
    private Task<Attempt>? inFlight;
    private CancellationTokenSource? cancel;
    private float sentAt;
    private float retryAt = -1f;

    public int Count => waiting.Count + (current != null ? 1 : 0);
    public RestCommand? Current => current;

    /// <summary>True while an attempt is on its worker thread and has not ended yet.</summary>
    internal bool Sending => inFlight is { IsCompleted: false };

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
        Attempt attempt;
        if (inFlight.IsCompleted)
        {
            attempt = inFlight.IsCompletedSuccessfully
                ? inFlight.Result
                : new Attempt(RestAnswer.Failure(inFlight.Exception?.GetBaseException().Message ?? "the attempt was abandoned", 0), null, false);
        }
        else if (Time.unscaledTime - sentAt >= AttemptTimeout)
        {
            // Abandoned: whatever this attempt answers later is never looked at.
            cancel?.Cancel();
            attempt = new Attempt(RestAnswer.Failure($"no answer in {AttemptTimeout:0.#} seconds", 0), null, false);
        }
        else
        {
            return;
        }
        inFlight = null;
        cancel?.Dispose();
        cancel = null;
        Finish(current, attempt.Answer, attempt.Prepared, attempt.Unreadable);
    }

    /// <summary>One attempt's outcome: the answer, what was prepared from it, and whether it could not be read.</summary>
    private sealed record Attempt(RestAnswer Answer, object? Prepared, bool Unreadable);

    /// <summary>True for a refusal another attempt cannot change: 4xx other than 408 (time-out) and 429 (too many requests).</summary>
    public static bool IsPermanent(int status) => status is >= 400 and < 500 and not 408 and not 429;

    private void Finish(RestCommand command, RestAnswer answer, object? prepared = null, bool unreadable = false)
    {
        try
        {
            if (answer.Ok)
            {
                command.Prepared = prepared;
                if (command.Kind == RestKind.Read) handlers.OnReadOk(command, answer.Value);
                else handlers.OnWriteOk(command);
                if (!command.Done) throw new InvalidOperationException("the handler gave no result");
                Next();
                return;
            }
            var permanent = unreadable || IsPermanent(answer.Status);
            if (permanent && !unreadable) command.Refusal = RefusalAdvice.For(command, answer, address.Host);
            var last = command.Attempts > RetryLimit || permanent;
            if (command.Kind == RestKind.Read) handlers.OnReadFailed(command, answer, last);
            else handlers.OnWriteFailed(command, answer, last);
            if (last)
            {
                command.Result ??= "Failed";
                Next();
            }
            else
            {
                retryAt = Time.time + RetryWait;
            }
        }
        catch (Exception e)
        {
            // A handler that throws must not stop the queue: its command ends "Failed" and the next one runs.
            Log.Error($"The answer to {(command.Kind == RestKind.Read ? "reading" : "writing")} <{command.LogPath}> could not be handled " +
                      $"({e.GetType().Name}: {e.Message}); that request ends \"Failed\" and the queue goes on.");
            command.Result = "Failed";
            Next();
        }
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
            command.Refusal = refusal;
            Finish(command, RestAnswer.Failure(refusal, 0));
            return;
        }
        var request = Build(command);
        cancel = new CancellationTokenSource();
        sentAt = Time.unscaledTime;
        var token = cancel.Token;
        var prepare = command.Prepare;
        inFlight = Task.Run(async () =>
        {
            var answer = await transport.SendAsync(request(), token).ConfigureAwait(false);
            if (!answer.Ok || prepare == null) return new Attempt(answer, null, false);
            try
            {
                return new Attempt(answer, prepare(answer.Value), false);
            }
            catch (Exception e)
            {
                // A duplicate key, say: the same answer would come again, so this is not tried again.
                return new Attempt(RestAnswer.Failure($"the answer could not be read ({e.GetType().Name}: {e.Message})", answer.Status), null, true);
            }
        }, token);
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
