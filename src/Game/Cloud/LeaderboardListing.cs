using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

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
        value = 0f;
        if (key.Length > 64) return float.TryParse(key.Replace('-', '.').Replace('/', '.').Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
        Span<char> text = stackalloc char[key.Length];
        for (var i = 0; i < key.Length; i++) text[i] = key[i] is '-' or '/' or ',' ? '.' : key[i];
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    /// <summary>Each name once with its highest score, largest first: the highest per name is found first, then only those are sorted.</summary>
    public static List<Slot> RemoveDuplicates(List<Slot> slots)
    {
        var best = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var s in slots)
        {
            ref var v = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(best, s.name, out var found);
            if (!found || s.value > v) v = s.value;
        }
        var result = new Slot[best.Count];
        var n = 0;
        foreach (var (name, value) in best) result[n++] = new Slot(name, value);
        Array.Sort(result, static (a, b) => b.value.CompareTo(a.value));
        return [.. result];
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

    /// <summary>
    /// The ranked board of an answer; null when the answer is not an object (no board). The answer's
    /// JSON is read member by member without building a node per member, and each name is made
    /// into a text once. A board the quick reading does not cover (a value that is not a string, a
    /// "/" that the listing would split at, an escaped key, a key that may repeat) is read through
    /// the listing, so both ways give the same board; a key that does repeat throws there.
    /// </summary>
    public static object? From(JsonNode? answer)
    {
        if (answer is not JsonObject node) return null;
        var json = new ArrayBufferWriter<byte>(64 * 1024);
        using (var writer = new Utf8JsonWriter(json)) node.WriteTo(writer);
        return Quick(json.WrittenSpan) ?? Listed(node);
    }

    private static RankedBoard Listed(JsonObject node) =>
        new(node.Count, LeaderboardListing.RemoveDuplicates(LeaderboardListing.Parse(FirebasePlayerPrefs.Listing(node))).ToArray());

    private static RankedBoard? Quick(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
        // About 20 bytes a member: room for the keys without growing, and for a name per five members.
        var keys = new HashSet<ulong>(json.Length / 20);
        var best = new Dictionary<string, float>(json.Length / 100, StringComparer.Ordinal);
        var byName = best.GetAlternateLookup<ReadOnlySpan<char>>();
        Span<char> name = stackalloc char[128];
        Span<byte> score = stackalloc byte[64];
        var members = 0;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject) break;
            if (reader.TokenType != JsonTokenType.PropertyName || reader.ValueIsEscaped) return null;
            var key = reader.ValueSpan;
            if (key.Contains((byte)'/') || !keys.Add(Hash(key))) return null;
            var scored = TryScore(key, score, out var value);
            if (!reader.Read() || reader.TokenType != JsonTokenType.String || reader.ValueSpan.Length > name.Length) return null;
            var length = reader.CopyString(name);
            var text = name[..length];
            if (text.Contains('/')) return null;
            members++;
            if (!scored) continue;
            if (!byName.TryGetValue(text, out var old) || value > old) byName[text] = value;
        }
        var slots = new Slot[best.Count];
        var n = 0;
        foreach (var (who, value) in best) slots[n++] = new Slot(who, value);
        Array.Sort(slots, static (a, b) => b.value.CompareTo(a.value));
        return new RankedBoard(members, slots);
    }

    /// <summary>A score key's bytes as a score, read as <see cref="LeaderboardListing.TryScore"/> reads its text.</summary>
    private static bool TryScore(ReadOnlySpan<byte> key, Span<byte> buffer, out float value)
    {
        value = 0f;
        if (key.Length > buffer.Length) return LeaderboardListing.TryScore(Encoding.UTF8.GetString(key), out value);
        for (var i = 0; i < key.Length; i++) buffer[i] = key[i] is (byte)'-' or (byte)',' ? (byte)'.' : key[i];
        return float.TryParse(buffer[..key.Length], NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    /// <summary>FNV-1a over the key's bytes: two keys that hash alike send the board the careful way.</summary>
    private static ulong Hash(ReadOnlySpan<byte> key)
    {
        var h = 14695981039346656037UL;
        foreach (var b in key) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
