namespace EndlessDrive.Desktop.Window;

/// <summary>
/// What a player sees when a setting in appsettings.json (or the environment, or the command line)
/// cannot be used: the message in a small window, as well as in the log, since the game stops.
/// </summary>
internal static class SettingProblemWindow
{
    public const string Heading = "EndlessDrive cannot start";

    public static void Show(string problem, ScreenshotTaker shots)
    {
        var lines = MessageWindow.Wrap(char.ToUpperInvariant(problem[0]) + problem[1..], 3);
        MessageWindow.Show(Heading, [.. lines, "Correct it in appsettings.json beside the game, or remove it to use the default."], 0, shots);
    }
}
