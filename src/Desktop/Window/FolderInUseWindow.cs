namespace EndlessDrive.Desktop.Window;

/// <summary>
/// What a player who starts the game a second time on one data folder sees: a small window saying
/// that the game is already running there, instead of nothing at all.
/// </summary>
internal static class FolderInUseWindow
{
    public const string Heading = "EndlessDrive is already running";

    public static void Show(string folder, ScreenshotTaker shots) =>
        MessageWindow.Show(Heading, ["on the data folder", Shorten(folder), "Close the other window first, or start this one with --data-dir and another folder."], 1, shots);

    /// <summary>A long folder keeps its end, which names it.</summary>
    private static string Shorten(string folder) => folder.Length <= 70 ? folder : "…" + folder[^69..];
}
