/*
 * Covers the free-spin lock as plain calculation, with no menu running: the seconds since the last
 * spin go in, and a locked state and a countdown come out. It also checks that the stored moment
 * is parsed strictly and does not depend on the locale.
 */
using System.Globalization;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class FreeSpinClockTests
{
    [Theory]
    [InlineData(0.0, true, "12:00:00")]
    [InlineData(43199.0, true, "00:00:01")]
    [InlineData(43200.0, true, "00:00:00")]
    [InlineData(43200.001, false, null)]
    [InlineData(-3600.0, true, "13:00:00")]
    [InlineData(-2 * 86400.0 - 60, true, "12:01:00")]
    public void The_wheel_is_locked_up_to_twelve_hours_after_the_last_free_spin_and_while_the_moment_is_in_the_future(double since, bool locked, string? countdown)
    {
        // Twelve hours are 43200 seconds, and that very second is still locked. A moment one hour
        // ahead gives 43200 + 3600 seconds, or 13:00:00. The last case leaves 60 hours and a
        // minute, and the countdown drops the two whole days.
        Assert.Equal(locked, FreeSpinClock.IsLocked(since));
        if (countdown != null) Assert.Equal(countdown, FreeSpinClock.Countdown(since));
    }

    [Fact]
    public void Nothing_readable_stored_means_the_spin_is_free()
    {
        foreach (var stored in new[] { "", "earlier", "13-45-2024 09:35:12", "12-18-2024" + " 25:00:00" })
        {
            Assert.False(FreeSpinClock.TryParse(stored, out _), stored);
        }
        Assert.False(FreeSpinClock.IsLocked(null));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("ja-JP")]
    public void The_stored_moment_reads_back_the_same_whatever_the_locale_before_and_after(string culture)
    {
        var moment = new DateTime(2024, 12, 18, 9, 35, 12);
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            var text = FreeSpinClock.Format(moment);
            // Reading under another culture than the writing one catches a format that leans on
            // local separators or calendars.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");

            Assert.Equal("12-18-2024 09:35:12", text);
            Assert.True(FreeSpinClock.TryParse(text, out var back));
            Assert.Equal(moment, back);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
