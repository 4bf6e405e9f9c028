using EndlessDrive.Desktop.Tests.Support;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The automatic player's look tour in three window sizes at once, for <see cref="ScreenFitTests"/>:
/// the garage's first and last pages, the wheel over the menu, the gym before and while training,
/// then a run in the fastest car to top speed and a first crash (a new best) with ads off, on a
/// device with a ten-digit balance.
/// </summary>
public sealed class ScreenFitSessions : IDisposable
{
    public const float Seconds = 44f;

    private const string Device =
        """{"version":1,"ints":{"coins":2147483000,"firstTime":1,"car0":1,"car99":1,"selectedCar":99,"character0":1,"selectedCharacter":0},"floats":{},"strings":{}}""";

    private readonly object gate = new();
    private readonly Dictionary<int, BotRunSession> sessions = new();

    public static readonly (int Width, int Height)[] Sizes = [(640, 360), (1280, 720), (1920, 1080)];

    public BotRunSession At(DisplayServer display, int width)
    {
        lock (gate)
        {
            if (sessions.Count == 0)
            {
                foreach (var (w, h) in Sizes)
                {
                    sessions[w] = BotRunSession.StartWith(display, Device, $"fit-{w}x{h}", Seconds,
                        "--width", w.ToString(System.Globalization.CultureInfo.InvariantCulture),
                        "--height", h.ToString(System.Globalization.CultureInfo.InvariantCulture),
                        "--AdMode=None", "--Bot:LookTour=true", "--Bot:ReactionSeconds=0.3", "--Bot:AfterCrash=Home", "--Bot:CrashAfterSeconds=16");
                }
            }
            return sessions[width];
        }
    }

    public void Dispose()
    {
        foreach (var s in sessions.Values) s.Dispose();
    }
}
