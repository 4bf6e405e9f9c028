namespace EndlessDrive.Game.Cloud;

/// <summary>
/// Where the leaderboard finds the run behind a best it uploads: the file of the best run (a null
/// date) or of that day's best daily run, or null when none is kept. The game's run archive sets it;
/// with none, the best is written without its run (a store that checks runs then refuses it).
/// </summary>
public static class BoardRuns
{
    public static Func<DateOnly?, byte[]?> Find { get; set; } = None;

    public static void Reset() => Find = None;

    private static byte[]? None(DateOnly? day) => null;
}
