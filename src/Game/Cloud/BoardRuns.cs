namespace EndlessDrive.Game.Cloud;

/// <summary>
/// Where the leaderboard finds the file of the run behind a best it uploads: for a null date the best
/// run of all roads, else that day's best daily run, given the best as written ("12.3"); null when no
/// run that drove to it is kept, and the best is then written without its run (a store that checks
/// runs refuses it with the reason). The game points it at its run library; tests put their own.
/// </summary>
public static class BoardRuns
{
    public static Func<DateOnly?, string, byte[]?> Find { get; set; } = None;

    public static void Reset() => Find = None;

    private static byte[]? None(DateOnly? day, string best) => null;
}
