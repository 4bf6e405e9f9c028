using System.Globalization;

namespace EndlessDrive.Game.Cloud;

/// <summary>
/// The leaderboard's raw listing ("key/name/" per member) turned into ranked entries: the keys parse
/// as scores ("-", "/" and "," read as the decimal point), each name is kept once with its highest
/// score, largest first. Sorting once and keeping the first entry per name is O(n log n).
/// </summary>
public static class LeaderboardListing
{
    /// <summary>The score key of a record text: every "." and "," becomes "-".</summary>
    public static string ScoreKey(string record) => record.Replace('.', '-').Replace(',', '-');

    public static List<Slot> Parse(string listing)
    {
        var slots = new List<Slot>();
        if (listing.Length == 0) return slots;
        var items = listing[..^1].Split('/');
        for (var i = 0; i + 1 < items.Length; i += 2)
            if (TryScore(items[i], out var value)) slots.Add(new Slot(items[i + 1], value));
        return slots;
    }

    /// <summary>A key as a score; keys that are not decimal numbers (or not finite) are left out.</summary>
    public static bool TryScore(string key, out float value)
    {
        var text = key.Replace('-', '.').Replace('/', '.').Replace(',', '.');
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    public static List<Slot> RemoveDuplicates(List<Slot> slots)
    {
        var sorted = slots.ToArray();
        Array.Sort(sorted, static (a, b) => b.value.CompareTo(a.value));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var result = new List<Slot>(sorted.Length);
        foreach (var s in sorted)
            if (seen.Add(s.name)) result.Add(s);
        return result;
    }
}

/// <summary>
/// A leaderboard answer read off the frame thread: the node's members as the raw listing would
/// give them, parsed and ranked. Members counts the node's members, Slots one entry per name.
/// </summary>
public sealed class RankedBoard
{
    private RankedBoard(int members, Slot[] slots)
    {
        Members = members;
        Slots = slots;
    }

    public int Members { get; }
    public Slot[] Slots { get; }

    /// <summary>The size for the log: members and ranked names, never the listing itself.</summary>
    public string Summary => $"{Members} members, {Slots.Length} ranked names";

    /// <summary>The ranked board of an answer; null when the answer is not an object (no board).</summary>
    public static object? From(System.Text.Json.Nodes.JsonNode? answer)
    {
        if (answer is not System.Text.Json.Nodes.JsonObject node) return null;
        var listing = FirebasePlayerPrefs.Listing(node);
        var slots = listing.Length == 0 ? [] : LeaderboardListing.RemoveDuplicates(LeaderboardListing.Parse(listing)).ToArray();
        return new RankedBoard(node.Count, slots);
    }
}
