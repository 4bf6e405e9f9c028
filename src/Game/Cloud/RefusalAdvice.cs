using System.Text;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Cloud;

/// <summary>
/// What the player or the operator must change when the database refuses a request for good, in
/// words: the refused characters of a name, the secret, the address. Also the check of a name
/// before anything is sent.
/// </summary>
public static class RefusalAdvice
{
    /// <summary>The characters the database refuses in a key, as the player reads them.</summary>
    public const string RefusedCharacters = ". $ # [ ] /";

    /// <summary>Why the database would refuse this player name (after the game's cleaning), or null when it takes it.</summary>
    public static string? ForName(string typed)
    {
        var cleaned = FirebasePlayerPrefs.CleanString(typed ?? "");
        var refused = new StringBuilder();
        var control = false;
        foreach (var c in cleaned)
        {
            if (c < 32 || c == 127) control = true;
            else if (c is '.' or '$' or '#' or '[' or ']' or '/' && refused.ToString().IndexOf(c) < 0) refused.Append(c);
        }
        if (refused.Length == 0 && !control)
            return Encoding.UTF8.GetByteCount(cleaned) > 700 ? "That name is too long for the leaderboard: use a shorter one." : null;
        var what = refused.Length > 0 ? "\"" + string.Join("\", \"", refused.ToString().ToCharArray()) + "\"" : "";
        if (control) what += (what.Length > 0 ? " and " : "") + "control characters";
        return "A leaderboard name cannot hold " + what + " (the leaderboard's database refuses " + RefusedCharacters +
               " and control characters): please type the name without them.";
    }

    /// <summary>What to change after this refusal of the command.</summary>
    public static string For(RestCommand command, RestAnswer answer, string host)
    {
        var said = answer.Message.Length > 0 ? ": " + answer.Message : "";
        var where = command.Keys.Length > 0 ? command.Keys[0] : "";
        return answer.Status switch
        {
            400 when where == "Users" => $"The database refused the account key (400{said}). A name cannot hold {RefusedCharacters} or control characters: choose another name.",
            // A store that checks runs says why it did not take the distance; only a bad key is about the name.
            400 when where is "Leaderboard" or "Daily" && !answer.Message.StartsWith("Invalid key", StringComparison.Ordinal) && answer.Message.Length > 0 =>
                $"The leaderboard did not take this distance (400): {answer.Message}",
            400 when where is "Leaderboard" or "Daily" or "Runs" => $"The database refused the leaderboard entry (400{said}). A name cannot hold {RefusedCharacters} or control characters: choose another name.",
            400 => $"The database refused the request as invalid (400{said}): change the code or value sent.",
            401 or 403 => $"The database refused the secret ({answer.Status}{said}): set Cloud:Secret to the database's secret.",
            404 => $"{host} is not a database address (404{said}): set Cloud:Url to the database's host.",
            413 => $"The database refused the data as too large (413{said}): send less.",
            _ => $"The database refused the request ({answer.Status}{said}); trying again would not change that.",
        };
    }
}
