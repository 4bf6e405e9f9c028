using System.Diagnostics;
using System.Globalization;
using System.Text;
using EndlessDrive.Game.Cloud;

namespace EndlessDrive.Bench;

/// <summary>
/// Parses and ranks a leaderboard listing of 100 000 members, with the game's parse and ranking and
/// with a straight reading of the ranking steps (a list of seen names, and removing each repeated
/// entry from a copy), on the same input; both must give the same board.
/// </summary>
public static class RankingBenchmark
{
    public const int Entries = 100_000;
    public const int Names = 20_000;

    public static void Run()
    {
        var listing = Listing(Entries, Names, seed: 17);
        Console.WriteLine($"listing: {Entries} members, {Names} distinct names, {listing.Length / 1024} KiB");

        var sw = Stopwatch.StartNew();
        var fast = LeaderboardListing.RemoveDuplicates(LeaderboardListing.Parse(listing));
        var fastMs = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"game's parse and ranking:      {fastMs,10:F1} ms ({fast.Count} entries)");

        sw.Restart();
        var straight = Straight(LeaderboardListing.Parse(listing));
        var straightMs = sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"straight parse and ranking:    {straightMs,10:F1} ms ({straight.Count} entries)");

        var same = fast.Count == straight.Count && fast.Select(s => s.value).SequenceEqual(straight.Select(s => s.value))
                   && fast.ToHashSet().SetEquals(straight);
        Console.WriteLine($"same board: {same}; the straight steps take {straightMs / fastMs:F0}x as long");
        if (!same) Environment.ExitCode = 1;
    }

    private static string Listing(int entries, int names, int seed)
    {
        var rng = new Random(seed);
        var b = new StringBuilder(entries * 16);
        for (var i = 0; i < entries; i++)
        {
            var km = rng.Next(0, 5000) / 10f;
            b.Append(km.ToString("0.0", CultureInfo.InvariantCulture).Replace('.', '-')).Append('/')
                .Append("driver").Append(rng.Next(names)).Append('/');
        }
        return b.ToString();
    }

    /// <summary>The ranking as its steps read: sort, copy, and for each repeated name remove its first equal entry from the copy.</summary>
    private static List<Slot> Straight(List<Slot> slots)
    {
        slots.Sort((a, b) => b.value.CompareTo(a.value));
        var copy = new List<Slot>(slots);
        var seen = new List<string>();
        foreach (var e in slots)
        {
            if (seen.Contains(e.name)) copy.Remove(e);
            seen.Add(e.name);
        }
        return copy;
    }
}
