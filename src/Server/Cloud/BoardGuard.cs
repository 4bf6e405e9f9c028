using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Daily;

namespace EndlessDrive.Server.Cloud;

/// <summary>
/// With Cloud:VerifyRuns on, the boards ("Leaderboard" and "Daily/yyyy-MM-dd") take an entry only
/// when a run stored for its name and score key ("Runs/name/key") drives again to that score, on
/// that day's road for a daily board. Every other way into a board (a whole board, a push, a patch,
/// a delete, the root) is refused, so nothing reaches a board unchecked.
/// </summary>
internal sealed class BoardGuard(TreeStore store, RunCheckWorker worker)
{
    public const string RunsNode = "Runs";
    private const string Leaderboard = "Leaderboard";

    /// <summary>Null when the write may go on; otherwise the status and the reason to answer with.</summary>
    public async Task<Refusal?> Check(string method, TreePath path, JsonNode? value, CancellationToken cancel)
    {
        var keys = path.Keys;
        if (keys.Length == 0) return RootWrite(method, value);
        if (keys[0] == Leaderboard)
        {
            if (keys.Length != 2 || method != "PUT")
                return Refused("Leaderboard entries are written one at a time: PUT Leaderboard/<score key> with the driver's name, after the run that drove it.");
            return await Entry(keys[1], value, null, cancel);
        }
        if (keys[0] == DailyRoad.BOARD_NODE)
        {
            if (keys.Length != 3 || method != "PUT")
                return Refused("Daily entries are written one at a time: PUT Daily/<yyyy-MM-dd>/<score key> with the driver's name, after the run that drove it.");
            if (!DailyRoad.TryParseDate(keys[1], out var date)) return Refused("A daily board is named by its date, yyyy-MM-dd: \"" + keys[1] + "\" is not one.");
            return await Entry(keys[2], value, date, cancel);
        }
        return null;
    }

    private static Refusal? RootWrite(string method, JsonNode? value)
    {
        // A write at the root replaces (or, patched, reaches into) the boards along with everything else.
        if (method == "POST") return null;
        if (method == "PATCH" && value is JsonObject children && !children.ContainsKey(Leaderboard) && !children.ContainsKey(DailyRoad.BOARD_NODE)) return null;
        return Refused("The boards are written one entry at a time, each with its run: the root cannot be replaced while runs are checked.");
    }

    private async Task<Refusal?> Entry(string key, JsonNode? value, DateOnly? date, CancellationToken cancel)
    {
        if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.String || v.GetValue<string>() is not { Length: > 0 } name)
            return Refused("A board entry holds the driver's name as a text.");
        if (!TreePath.IsValidKey(name, out _)) return Refused("The name \"" + name + "\" cannot name a stored run.");
        var stored = await store.ReadAsync(TreePath.Root.Child(RunsNode).Child(name).Child(key), cancel);
        // Base64 of the largest file a run may have, in quotes: anything longer is not decoded at all.
        if (stored.Length > (worker.Limits.MaxFileBytes / 3 + 1) * 4 + 2 || RunBytes(stored) is not { } file)
            return Refused(stored == "null"
                ? $"No run is stored at {RunsNode}/{name}/{key}: a board takes a distance only with the run that drove it."
                : $"The run stored at {RunsNode}/{name}/{key} is not a run's file (base64 text of at most {worker.Limits.MaxFileBytes} bytes).");
        if (worker.TryCheck(file, cancel) is not { } checking)
            return new Refusal(503, "The run checker is busy: try again in a moment.");
        var verdict = await checking;
        if (!verdict.Ok) return Refused("The run was refused: " + verdict.Reason);
        var driven = LeaderboardListing.ScoreKey(verdict.Distance.ToString("F1", CultureInfo.InvariantCulture));
        if (driven != key)
            return Refused($"The run stored for {name} drives {driven.Replace('-', '.')} KM, not the {key.Replace('-', '.')} KM this entry claims.");
        if (verdict.PlayerName is { Length: > 0 } driver && Cleaned(driver) != name)
            return Refused($"The run stored for {name} was driven by {Cleaned(driver)}.");
        if (date is { } day && verdict.Seeds.Road != DailyRoad.RoadSeed(day))
            return Refused($"The run was not driven on the daily road of {DailyRoad.DateText(day)}.");
        return null;
    }

    /// <summary>The run's file from its stored form (a JSON text of base64), or null when there is none.</summary>
    private static byte[]? RunBytes(string storedJson)
    {
        try
        {
            return JsonNode.Parse(storedJson) is JsonValue text && text.GetValueKind() == JsonValueKind.String
                ? Convert.FromBase64String(text.GetValue<string>())
                : null;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return null;
        }
    }

    /// <summary>A name as the board keeps it: cleaned as the game cleans it, without "/".</summary>
    private static string Cleaned(string name) => FirebasePlayerPrefs.CleanString(name).Replace("/", "", StringComparison.Ordinal);

    private static Refusal Refused(string reason) => new(400, reason);
}

internal readonly record struct Refusal(int Status, string Reason);
