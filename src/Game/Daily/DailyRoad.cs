using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace EndlessDrive.Game.Daily;

/// <summary>
/// The road of the day: one road per date (UTC) for every player, its own board "Daily/yyyy-MM-dd".
/// The date comes from <see cref="Clock"/>, which tests pin; the road's seed is a hash of the date's
/// text, so it is the same on every machine and every version of .NET.
/// </summary>
public static class DailyRoad
{
    /// <summary>The node that holds every day's board; each date is a child of it.</summary>
    public const string BOARD_NODE = "Daily";

    /// <summary>Set with "autoPlay" when a daily run is restarted: the next start drives the daily road again.</summary>
    public const string AUTO_PLAY_KEY = "autoPlayDaily";

    private const string DateFormat = "yyyy-MM-dd";

    /// <summary>Where today's date comes from; the system clock in the game, a fixed one in tests.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Today's date in UTC, so that a day's road is the same day everywhere.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(Clock.GetUtcNow().UtcDateTime);

    /// <summary>25 December 2026 is "2026-12-25", whatever the player's culture.</summary>
    public static string DateText(DateOnly date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Only the exact form "yyyy-MM-dd" is a date here.</summary>
    public static bool TryParseDate(string text, out DateOnly date) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>The board's node of that date: "Daily/2026-12-25".</summary>
    public static string BoardPath(DateOnly date) => BOARD_NODE + "/" + DateText(date);

    /// <summary>
    /// The seed that lays that date's barriers, coins and traffic: the first four bytes of a SHA-256 of
    /// a fixed text and the date, as a non-negative number. Nothing of the process, the machine or the
    /// runtime goes into it.
    /// </summary>
    public static int RoadSeed(DateOnly date)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes("EndlessDrive daily road " + DateText(date)), hash);
        return (int)(BinaryPrimitives.ReadUInt32LittleEndian(hash) & int.MaxValue);
    }

    /// <summary>Back to the system clock (for a fresh start).</summary>
    public static void Reset() => Clock = TimeProvider.System;
}
