using System.Collections;
using System.Text.Json;

namespace EndlessDrive.Game.Cloud;

// The run behind a board entry: uploaded to "Runs" / name / score key before the entry is written,
// so a store that checks runs can drive it again. A hosted database keeps it as any other value.
public sealed partial class FirebasePlayerPrefs
{
    public const string RUNS_NODE = "Runs";

    /// <summary>
    /// Uploads a run's file for the logged-in player under the score key of <paramref name="record"/>;
    /// the callback hears "Success", "Failed" or "Not Logged In".
    /// </summary>
    public static void UploadRun(string record, byte[] file, Callback callback)
    {
        var key = LeaderboardListing.ScoreKey(record ?? "");
        if (!isLoggedIn || Instance is not { } store)
        {
            callback(NOT_LOGGED_IN);
            return;
        }
        store.StartCoroutine(store.IenuUploadRun(store.currentUsername, key, file, callback));
    }

    private IEnumerator IenuUploadRun(string user, string key, byte[] file, Callback callback)
    {
        // The board keeps the name without "/", so the run is kept under that same name.
        user = (user ?? "").Replace("/", "", StringComparison.Ordinal);
        if (string.IsNullOrWhiteSpace(user) || string.IsNullOrWhiteSpace(key) || file.Length == 0)
        {
            Log.Error("something is empty");
            callback(FAILED_RESULT);
            yield break;
        }
        var body = JsonSerializer.Serialize(Convert.ToBase64String(file));
        yield return StartCoroutine(Run(new RestCommand(RestKind.Write, [RUNS_NODE, user, key]) { JsonBody = body }, true, r => callback(r)));
    }
}
