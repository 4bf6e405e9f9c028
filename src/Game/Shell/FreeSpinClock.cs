using System.Globalization;

namespace EndlessDrive.Game.Shell;

/// <summary>
/// The stored moment of the last free spin. It is written and read in one fixed culture (month/day/year
/// and a 24-hour clock, slashes stored as dashes), so a change of the player's locale or clock format
/// cannot make it unreadable.
/// </summary>
public static class FreeSpinClock
{
    public const string KEY = "lastFreeGems";

    private static readonly CultureInfo Fixed = CultureInfo.InvariantCulture;

    /// <summary>9:35:12 in the morning of 18 December 2024 becomes "12-18-2024 09:35:12".</summary>
    public static string Format(DateTime moment) => moment.ToString(Fixed).Replace('/', '-');

    /// <summary>False for an absent, empty or damaged text: the free spin is then available.</summary>
    public static bool TryParse(string stored, out DateTime moment) =>
        DateTime.TryParse(stored.Replace('-', '/'), Fixed, DateTimeStyles.None, out moment);

    /// <summary>Seconds from the stored moment to now, or null when nothing readable is stored.</summary>
    public static double? SecondsSinceLastSpin(DateTime now) =>
        TryParse(Prefs.GetString(KEY), out var last) ? (now - last).TotalSeconds : null;

    /// <summary>The free spin is due once more than the interval has passed; a moment in the future keeps it locked.</summary>
    public static bool IsLocked(double? secondsSince) => secondsSince is { } s && s <= GameManager.TIME_INTERVAL_FREE_SPIN;

    /// <summary>The countdown: the time left as hours, minutes and seconds; whole days do not show.</summary>
    public static string Countdown(double secondsSince)
    {
        var left = TimeSpan.FromSeconds(GameManager.TIME_INTERVAL_FREE_SPIN - Math.Truncate(secondsSince));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
    }
}
