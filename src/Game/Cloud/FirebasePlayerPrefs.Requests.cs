using System.Collections;
using System.Text;
using System.Text.Json.Nodes;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Cloud;

// The request routines and the handlers of their answers. Each routine waits for the set-up, queues
// one command and waits for that command's own result, so no routine takes another's answer.
public sealed partial class FirebasePlayerPrefs
{
    private bool Ready => (firebase != null && queue != null) || settingsMissing;

    /// <summary>Runs one command to its end and hands its result on; with missing settings the result is "Failed" at once.</summary>
    private IEnumerator Run(RestCommand command, bool silent, Action<string> done)
    {
        while (!Ready) yield return null;
        requestResult = "";
        if (settingsMissing)
        {
            if (!missingReported) Log.Error("The cloud is not set up (Cloud:Url or Cloud:Secret is empty): cloud requests end with \"Failed\".");
            missingReported = true;
            requestResult = FAILED_RESULT;
            done(FAILED_RESULT);
            yield break;
        }
        if (!silent) ShowFetching();
        queue!.Enqueue(command);
        while (!command.Done) yield return null;
        if (!silent) HideFetching();
        requestResult = command.Result!;
        done(command.Result!);
    }

    private RestCommand UserRead(string user, string password) =>
        new(RestKind.Read, ["Users", user + ":" + password]) { Account = user + ":" + password };

    private RestCommand UserWrite(string user, string password, string record) =>
        new(RestKind.Write, ["Users", user + ":" + password]) { Account = user + ":" + password, Record = record, JsonBody = JsonText.DataBody(record) };

    public void SetUser(string user, string password)
    {
        currentUsername = user;
        currentPassword = password;
    }

    public void GetData(Callback callback) => StartCoroutine(IenuGetDataFrom(currentUsername, currentPassword, callback, false));
    public void SilentGetData(Callback callback) => StartCoroutine(IenuGetDataFrom(currentUsername, currentPassword, callback, true));

    public void GetDataFrom(string user, string password, Callback callback)
    {
        SetUser(user, password);
        StartCoroutine(IenuGetDataFrom(user, password, callback, false));
    }

    public void SetDataFrom(string user, string password, string record, Callback callback)
    {
        SetUser(user, password);
        StartCoroutine(IenuSetDataFrom(user, password, record, callback));
    }

    public void SetData(string record, Callback callback) => StartCoroutine(IenuSetDataFrom(currentUsername, currentPassword, record, callback));

    public void RegisterDataFrom(string user, string password, string record, Callback callback)
    {
        SetUser(user, password);
        StartCoroutine(IenuRegisterDataFrom(user, password, record, callback));
    }

    public IEnumerator IenuGetDataFrom(string user, string password, Callback callback, bool silent) =>
        Run(UserRead(user, password), silent, r => callback(r));

    public IEnumerator IenuSetDataFrom(string user, string password, string record, Callback callback) =>
        Run(UserWrite(user, password, record), false, r => callback(r));

    /// <summary>Creates the node if it does not exist: a read, then the write of the record.</summary>
    public IEnumerator IenuRegisterDataFrom(string user, string password, string record, Callback callback)
    {
        string? found = null;
        yield return StartCoroutine(Run(UserRead(user, password), false, r => found = r));
        if (found == FAILED_RESULT)
        {
            // The account's existence is unknown: that is a failure, not an existing account.
            callback(FAILED_RESULT);
            yield break;
        }
        if (found != DATA_NOT_FOUND)
        {
            callback("User already exist");
            yield break;
        }
        yield return StartCoroutine(Run(UserWrite(user, password, record), false, r => found = r));
        callback(found!);
    }

    /// <summary>The record rule: only a text that begins with "NULL" becomes the loaded record.</summary>
    public static bool SetData(string record)
    {
        if (record != null && record.StartsWith("NULL", StringComparison.Ordinal))
        {
            Data = record;
            return true;
        }
        Log.Error("Tried to set data as : " + record + " and we refused. it does not start with the prefix 'NULL'. ");
        return false;
    }

    private bool IsCurrentAccount(RestCommand c) => c.Account == null || c.Account == currentUsername + ":" + currentPassword;

    public void GetOKHandler(RestCommand command, JsonNode? answer)
    {
        if (answer is not JsonObject node)
        {
            command.Result = DATA_NOT_FOUND;
        }
        else if (command.Prepared is RankedBoard board)
        {
            // Read on the worker thread already: the listing is not built again on the frame.
            command.Result = board.Members > 0 ? board.Summary : FAILED_RESULT;
        }
        else if (command.Raw)
        {
            var listing = Listing(node);
            command.Result = listing.Length > 0 ? listing : FAILED_RESULT;
        }
        else
        {
            command.Result = LoadRecord(command, node);
        }
        pullRawData = false;
    }

    private string LoadRecord(RestCommand command, JsonObject node)
    {
        string record;
        try
        {
            record = node["data"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new InvalidOperationException("the node has no text member \"data\"");
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Caught an error while reading the record of " + command.LogPath + ": " + e);
            return FAILED_RESULT;
        }
        if (!record.StartsWith("NULL", StringComparison.Ordinal))
        {
            SetData(record);
            return FAILED_RESULT;
        }
        // A record of an account that is no longer the current one is handed to its routine only.
        if (IsCurrentAccount(command)) SetData(record);
        return record;
    }

    /// <summary>The node's members as "key/value/" per member, in the order of the answer.</summary>
    public static string Listing(JsonObject node)
    {
        var b = new StringBuilder();
        foreach (var (key, value) in node) b.Append(key).Append('/').Append(MemberText(value)).Append('/');
        return b.ToString();
    }

    /// <summary>A member's value as the listing writes it: a string as it is, anything else as its JSON text.</summary>
    public static string MemberText(JsonNode? value) =>
        value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value?.ToJsonString() ?? "null";

    public void GetFailHandler(RestCommand command, RestAnswer error, bool lastAttempt)
    {
        Log.Error("GetFailHandler: <" + command.LogPath + ">,  " + Scrub(command, error.Message) + " (" + error.Status + ")");
        if (lastAttempt) Dropped(command);
    }

    public void SetOKHandler(RestCommand command)
    {
        if (command.Record != null && IsCurrentAccount(command)) SetData(command.Record);
        command.Result = SUCCESS_RESULT;
    }

    public void SetFailHandler(RestCommand command, RestAnswer error, bool lastAttempt)
    {
        Log.Error("SetFailHandler. The error was: " + command.LogPath + ": " + Scrub(command, error.Message) + " (" + error.Status + ")");
        if (lastAttempt) Dropped(command);
    }

    /// <summary>A transport's message with the secret and the passwords taken out, should it quote the address.</summary>
    private string Scrub(RestCommand command, string message)
    {
        var own = command.Account is { } a && a.LastIndexOf(':') is var colon and >= 0 ? a[(colon + 1)..] : "";
        foreach (var secret in new[] { firebaseSecret, Uri.EscapeDataString(firebaseSecret), currentPassword, own, Uri.EscapeDataString(own) })
            if (secret.Length >= 4) message = message.Replace(secret, "***", StringComparison.Ordinal);
        return message;
    }

    private void Dropped(RestCommand command)
    {
        var what = command.Kind == RestKind.Read ? "reading" : "writing";
        if (command.Refusal != null)
        {
            lastRefusal = command.Refusal;
            Log.Error($"Gave up on {what} <{command.LogPath}> at once: {Scrub(command, command.Refusal)}");
        }
        else
        {
            Log.Error($"Gave up on {what} <{command.LogPath}> after {command.Attempts} attempts.");
        }
        command.Result = FAILED_RESULT;
    }

    private string? lastRefusal;

    /// <summary>What to change after the latest refusal the database gave for good (since the latest login began); null if none.</summary>
    public static string? LastRefusal => Instance?.lastRefusal;

    /// <summary>Routes the queue's reports to the store's handlers.</summary>
    private sealed class Handlers(FirebasePlayerPrefs store) : IRestHandlers
    {
        public void OnReadOk(RestCommand command, JsonNode? answer) => store.GetOKHandler(command, answer);
        public void OnReadFailed(RestCommand command, RestAnswer error, bool lastAttempt) => store.GetFailHandler(command, error, lastAttempt);
        public void OnWriteOk(RestCommand command) => store.SetOKHandler(command);
        public void OnWriteFailed(RestCommand command, RestAnswer error, bool lastAttempt) => store.SetFailHandler(command, error, lastAttempt);
    }
}
