using System.Globalization;
using EndlessDrive.Game.Cloud;
using EndlessDrive.Game.Daily;

namespace EndlessDrive.Game.Replay;

/// <summary>
/// The best run of the latest day's road, kept in the run library's folder as "daily-yyyy-MM-dd.run"
/// beside the best run of all roads, so each board's best has its own run. A run is a daily one when
/// its road seed is today's or yesterday's daily seed (a run that ends just after midnight).
/// </summary>
public static class DailyRuns
{
    private const string Prefix = "daily-";

    public static string FileName(DateOnly day) => Prefix + DailyRoad.DateText(day) + RunFile.EXTENSION;

    /// <summary>The day whose road the run drove, or null for a run of a road nobody else drives.</summary>
    public static DateOnly? DayOf(RunRecording run)
    {
        var today = DailyRoad.Today;
        if (run.Seeds.Road == DailyRoad.RoadSeed(today)) return today;
        var yesterday = today.AddDays(-1);
        return run.Seeds.Road == DailyRoad.RoadSeed(yesterday) ? yesterday : null;
    }

    /// <summary>Keeps the run as its day's best when it drove further than the one kept; earlier days' files go.</summary>
    public static void KeepBest(string folder, DateOnly day, RunRecording run, byte[] file, Action<string, byte[]> write)
    {
        var path = Path.Combine(folder, FileName(day));
        var kept = File.Exists(path) ? RunLibrary.Load(path) : null;
        if (kept == null || run.Claimed.Distance > kept.Claimed.Distance) write(path, file);
        foreach (var old in Directory.GetFiles(folder, Prefix + "*" + RunFile.EXTENSION))
            if (string.CompareOrdinal(Path.GetFileName(old), FileName(day)) < 0) File.Delete(old);
    }

    /// <summary>
    /// The file of the run behind a board's best, from the running game's library: the best run of all
    /// roads for a null day, else that day's best daily run; only when it drove to exactly that best
    /// ("12.3"), else null. This is what <see cref="BoardRuns.Find"/> asks in the game.
    /// </summary>
    public static byte[]? BoardRun(DateOnly? day, string best)
    {
        if (LiveRun.Library is not { } library) return null;
        // A run that just ended may still be on its way to the disk.
        library.Flush(TimeSpan.FromSeconds(2));
        var path = day is { } d ? Path.Combine(library.Folder, FileName(d)) : library.BestPath;
        byte[] file;
        try
        {
            if (!File.Exists(path)) return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"The run behind the best could not be read ({e.Message}); the best goes up without it.");
            return null;
        }
        return RunFile.TryRead(file, RunCheckLimits.Default, out var run, out _) && DroveTo(run, best) ? file : null;
    }

    /// <summary>The run drove to the best as the game over wrote it: one decimal, invariant.</summary>
    public static bool DroveTo(RunRecording run, string best) =>
        LeaderboardListing.ScoreKey(run.Claimed.Distance.ToString("F1", CultureInfo.InvariantCulture)) == LeaderboardListing.ScoreKey(best);
}
