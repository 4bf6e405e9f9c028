/*
 * Writes score entries to a board node, reads a board back as ranked slots, and stores and reads
 * promo-code records. The static entry points start a coroutine on Instance; each routine hands a
 * RestCommand to Run, which queues it and waits for that command's own result. The static score
 * writes require a logged-in player, while the reads do not. A board read delivers the ranking
 * prepared with the answer, and falls back to the text result when no ranked members came back.
 */
using System.Collections;

namespace EndlessDrive.Game.Cloud;

// The leaderboard ("Leaderboard" / score key → name) and the promo-code records ("Codes" / code).
public sealed partial class FirebasePlayerPrefs
{
    public const string NOT_LOGGED_IN = "Not Logged In";
    public const string LEADERBOARD_NODE = "Leaderboard";

    public static void SetLeaderboardRecord(string record, Callback? callback) => SetBoardRecord([LEADERBOARD_NODE], record, callback);

    /// <summary>
    /// Writes a record on the board whose node is <paramref name="board"/> ("Leaderboard", or
    /// "Daily" / date): the same score key and name as the global board, through the same queue.
    /// </summary>
    public static void SetBoardRecord(string[] board, string record, Callback? callback)
    {
        // A null record counts as empty text. A blank key ends the call with a log line only,
        // before the callback is stored or invoked.
        var key = LeaderboardListing.ScoreKey(record ?? "");
        if (string.IsNullOrWhiteSpace(key))
        {
            Log.Error("The record cannot be an empty string.");
            return;
        }
        if (isLoggedIn && Instance is { } store)
        {
            currentCallback = callback;
            // What the board says of this write is its own, not an earlier request's.
            store.lastRefusal = null;
            Log.Info("setting your record as: " + key + (board.Length > 1 ? " on " + string.Join('/', board) : ""));
            // The name is read here, so a login or logout during the wait does not change whose
            // entry is written.
            store.StartCoroutine(store.IenuSetBoardValue(board, store.currentUsername, key, r => Replaced(callback, r)));
            return;
        }
        callback?.Invoke(NOT_LOGGED_IN);
    }

    public void SetLeaderboardValue(string value, Callback callback) =>
        StartCoroutine(IenuSetLeaderboardValue(currentUsername, value, callback));

    public IEnumerator IenuSetLeaderboardValue(string user, string key, Callback callback) =>
        IenuSetBoardValue([LEADERBOARD_NODE], user, key, callback);

    private IEnumerator IenuSetBoardValue(string[] board, string user, string key, Callback callback)
    {
        // Listing joins members as key/value/, so a slash inside a name would split into an extra
        // field: "a/b" is stored as "ab". UploadRun strips names the same way, which keeps run and
        // entry under one name.
        user = (user ?? "").Replace("/", "", StringComparison.Ordinal);
        while (!Ready) yield return null;
        requestResult = "";
        // Checked after the stripping, so a name of slashes alone also ends as "Failed" and queues
        // nothing.
        if (string.IsNullOrWhiteSpace(user) || string.IsNullOrWhiteSpace(key))
        {
            Log.Error("something is empty");
            callback(FAILED_RESULT);
            yield break;
        }
        yield return StartCoroutine(Run(new RestCommand(RestKind.Write, [.. board, key]) { PlainValue = user }, false, r => callback(r)));
    }

    public static void GetLeaderboard(LeaderboardCallback callback) =>
        (Instance ?? throw new InvalidOperationException("the cloud store is not in the scene")).InstanceGetLeaderboard(callback);

    public void InstanceGetLeaderboard(LeaderboardCallback callback) => StartCoroutine(IenuGetLeaderboard(callback, false));

    /// <summary>Reads the board whose node is <paramref name="board"/>, as <see cref="GetLeaderboard"/> reads the global one.</summary>
    public static void GetBoard(string[] board, LeaderboardCallback callback)
    {
        var store = Instance ?? throw new InvalidOperationException("the cloud store is not in the scene");
        store.StartCoroutine(store.IenuGetBoard(board, callback, false));
    }

    public IEnumerator IenuGetLeaderboard(LeaderboardCallback callback, bool silent) => IenuGetBoard([LEADERBOARD_NODE], callback, silent);

    private IEnumerator IenuGetBoard(string[] board, LeaderboardCallback callback, bool silent)
    {
        while (!Ready) yield return null;
        pullRawData = true;
        // The answer is read, parsed and ranked on the worker thread; the frame only hands the result on.
        var command = new RestCommand(RestKind.Read, board) { Raw = true, Prepare = RankedBoard.From };
        string listing = "";
        yield return StartCoroutine(Run(command, silent, r => listing = r));
        pullRawData = false;
        if (command.Prepared is RankedBoard { Members: > 0 } ranked)
        {
            Log.Info("OnGotLeaderboard : " + ranked.Summary);
            callback(ranked.Slots);
            yield break;
        }
        // Without ranked members the text result decides. A prepared board with zero members, for
        // example, was given "Failed" by GetOKHandler and so reaches the caller as an empty array.
        OnGotLeaderboard(listing, callback);
    }

    /// <summary>
    /// "NULL" or "Data not found" returns without invoking the callback, "Failed" gives it an empty
    /// array, and other text is parsed and stripped of duplicates.
    /// </summary>
    public void OnGotLeaderboard(string listing, LeaderboardCallback callback)
    {
        Log.Info("OnGotLeaderboard : " + (listing is "NULL" or DATA_NOT_FOUND or FAILED_RESULT ? listing : $"a listing of {listing.Length} characters"));
        if (listing is "NULL" or DATA_NOT_FOUND) return;
        var slots = listing == FAILED_RESULT ? [] : LeaderboardListing.Parse(listing);
        callback(RemoveDuplicates(slots).ToArray());
    }

    public List<Slot> RemoveDuplicates(List<Slot> slots) => LeaderboardListing.RemoveDuplicates(slots);

    public static void SetPromoCode(string code, string value, Callback callback) =>
        Instance!.StartCoroutine(Instance.IenuSetPromoCode(code, value, callback));

    public IEnumerator IenuSetPromoCode(string code, string value, Callback callback) =>
        Run(new RestCommand(RestKind.Write, ["Codes", code]) { JsonBody = JsonText.DataBody(value) }, false, r => callback(r));

    public static void UsePromoCode(string code, Callback callback) =>
        Instance!.StartCoroutine(Instance.IenuUsePromoCode(code, callback, false));

    /// <summary>
    /// Raw makes the handler return the node's listing instead of going through LoadRecord, which
    /// accepts only text starting with "NULL" and would load it as the player's profile. A node
    /// {"data":"X"} gives "data/X/", and a missing one "Data not found". Nothing is written back.
    /// </summary>
    public IEnumerator IenuUsePromoCode(string code, Callback callback, bool silent)
    {
        pullRawData = true;
        string result = "";
        yield return StartCoroutine(Run(new RestCommand(RestKind.Read, ["Codes", code]) { Raw = true }, silent, r => result = r));
        pullRawData = false;
        callback(result);
    }
}
