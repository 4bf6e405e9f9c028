using System.Globalization;

namespace EndlessDrive.Game.Daily;

/// <summary>
/// The best distance driven on the road of one day, kept beside (never in) the global "bestScore":
/// the two boards never mix. Only the latest day is kept; a best of an earlier day reads as none.
/// </summary>
public static class DailyBest
{
    public const string SCORE_KEY = "dailyBestScore";
    public const string DATE_KEY = "dailyBestDate";

    /// <summary>The stored best of that day as its text ("12.3"), or "" when that day has none.</summary>
    public static string Text(DateOnly date) =>
        Prefs.GetString(DATE_KEY) == DailyRoad.DateText(date) ? Prefs.GetString(SCORE_KEY) : "";

    /// <summary>The best of that day in kilometres; 0 when there is none or it cannot be read.</summary>
    public static float Read(DateOnly date) =>
        float.TryParse(Text(date), NumberStyles.Float, CultureInfo.InvariantCulture, out var km) && float.IsFinite(km) ? km : 0f;

    /// <summary>Keeps <paramref name="km"/> when it beats that day's best; true when it did.</summary>
    public static bool Offer(DateOnly date, float km)
    {
        if (!(km > Read(date))) return false;
        Prefs.SetString(SCORE_KEY, km.ToString("F1", CultureInfo.InvariantCulture));
        Prefs.SetString(DATE_KEY, DailyRoad.DateText(date));
        return true;
    }
}
