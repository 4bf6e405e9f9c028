using EndlessDrive.Desktop.Tests.Support;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// Two runs of the automatic player for <see cref="LookAndFeelTests"/>, by day and by night, on a
/// device that owns the fastest car (so the run reaches a speed with exhaust smoke within seconds)
/// and 150 coins (so by day protection is offered and bought about three times in four). Web ads: a crash
/// brings no interstitial, so the crash itself is what the picture shows.
/// </summary>
public sealed class LookAndFeelSessions : IDisposable
{
    // A bought protection takes the first crash: the day run has time for a second one, and for the
    // coins-for-an-ad before its first PLAY.
    public const float DaySeconds = 40f;
    public const float NightSeconds = 30f;

    private const string Device =
        """{"version":1,"ints":{"character0":1,"selectedCharacter":0,"selectedCar":99,"car0":1,"car99":1,"firstTime":1,"coins":150,"theme":THEME},"floats":{},"strings":{}}""";

    private readonly object gate = new();
    private BotRunSession? day, night;

    public BotRunSession Day(DisplayServer display) { StartBoth(display); return day!; }

    public BotRunSession Night(DisplayServer display) { StartBoth(display); return night!; }

    private void StartBoth(DisplayServer display)
    {
        lock (gate)
        {
            if (day != null) return;
            string[] common = ["--AdMode=Web", "--Bot:CrashAfterSeconds=14", "--Bot:AfterCrash=Home", "--Bot:DrivingPictureAfterSeconds=11"];
            day = BotRunSession.StartWith(display, Device.Replace("THEME", "0"), "look-day", DaySeconds, [.. common, "--Bot:PauseAfterSeconds=6", "--Bot:BuyProtection=true", "--Bot:WatchCoinsAd=true"]);
            night = BotRunSession.StartWith(display, Device.Replace("THEME", "2"), "look-night", NightSeconds, common);
        }
    }

    public void Dispose()
    {
        day?.Dispose();
        night?.Dispose();
    }
}
