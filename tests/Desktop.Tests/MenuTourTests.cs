/*
 * Plays one bot tour of the menu in the real window and judges it twice: by its pictures, and by
 * the bot's log lines with the saved prefs.json. xUnit makes one MenuTourSession for the test
 * class, and both tests reach it through Finished, so whichever comes first starts the run and the
 * other reads the same result. Each test calls display.Require before Finished, because Finished
 * launches the game.
 */
using System.Text.Json;
using EndlessDrive.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// The automatic player opens every screen of the menu from its button in the real window, uses it
/// once and closes it again, then plays; each screen's picture is kept in the artifacts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuTourTests(DisplayServer display, MenuTourSession tour, ITestOutputHelper output) : IClassFixture<MenuTourSession>
{
    /// <summary>
    /// Capture names the run must produce; a name added here without a matching picture from the
    /// tour fails the picture test.
    /// </summary>
    public static readonly string[] Screens =
    [
        "menu", "shop", "shop-bought", "shop-last-page", "wheel", "wheel-spinning", "wheel-prize", "wheel-locked", "wheel-unlocked",
        "gym", "gym-pushups", "gym-bench-press", "promo", "keypad", "menu-after-tour", "settings",
    ];

    [SkippableFact]
    public void Every_screen_is_opened_from_the_menu_and_pictured()
    {
        display.Require();
        var session = Finished();

        // The missing names are gathered first, so one failure lists them together instead of
        // stopping at the first.
        var missing = Screens.Where(s => !File.Exists(session.Capture(s))).ToList();
        Assert.True(missing.Count == 0, "no picture of " + string.Join(", ", missing));
        foreach (var screen in Screens)
        {
            var path = session.Capture(screen);
            Console.WriteLine($"screenshot: {path}");
            output.WriteLine($"screenshot: {path}");
            BotRunPictures.AssertNotFlat(PngImage.Load(path), path);
        }

        // Prices in gold on the garage's card; the wheel's eight colours; the countdown over the locked wheel.
        var shop = PngImage.Load(session.Capture("shop"));
        // Gold needs strong red, middling green and little blue, which keeps white text out of the
        // count: white fails both the green and the blue limit.
        Assert.True(BotRunPictures.Count(shop, 630, 100, 610, 490, (r, g, b) => r > 220 && g is > 150 and < 200 && b < 80) > 1500, "no prices on the garage's card");
        var wheel = PngImage.Load(session.Capture("wheel"));
        Assert.True(BotRunPictures.Count(wheel, 270, 170, 440, 440, (r, g, b) => g > 180 && r < 90 && b < 130) > 4000, "no green slot on the wheel");
        Assert.True(BotRunPictures.Count(wheel, 270, 170, 440, 440, (r, g, b) => b > 200 && r < 90) > 4000, "no blue slot on the wheel");
        var locked = PngImage.Load(session.Capture("wheel-locked"));
        Assert.True(BotRunPictures.Count(locked, 440, 330, 400, 80, (r, g, b) => r > 230 && g > 230 && b > 230) > 2500, "no countdown on the locked wheel");
    }

    [SkippableFact]
    public void The_tour_buys_a_car_it_can_afford_uses_each_screen_and_then_drives()
    {
        display.Require();
        var session = Finished();
        var lines = session.BotLines();

        // The 1000 is the balance that MenuTourSession writes into the device's prefs, so changing
        // it there changes this line too.
        Assert.Contains("bot: bought Car Button 1 for 100 of 1000 coins", lines);
        Assert.Contains("bot: tour done", lines);
        Assert.Contains(lines, l => l.StartsWith("bot: run 1 is driving", StringComparison.Ordinal));
        using var prefs = JsonDocument.Parse(File.ReadAllText(session.Data.File("prefs.json")));
        var ints = prefs.RootElement.GetProperty("ints");
        // A key that was never saved reads as 0, so a purchase that did not happen fails as 0
        // against 1 rather than as an exception.
        int Int(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        Assert.Equal(1, Int("car1"));
        Assert.Equal((1, 1), (Int("character1"), Int("selectedCharacter")));
        Assert.Equal(1, Int("boss"));
        Assert.Equal(2, Int("gymAds"));
        // The key itself must be gone; one left behind with any value fails.
        Assert.False(prefs.RootElement.GetProperty("strings").TryGetProperty("lastFreeGems", out _), "the watched ad did not free the wheel");
    }

    private BotRunSession Finished()
    {
        var session = tour.Start(display);
        var run = session.Result;
        output.WriteLine(string.Join("\n", session.BotLines()));
        // The exit code is checked before the error text, so a crashed run reports its whole error
        // output.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Errors}");
        Assert.DoesNotContain("ERROR ", run.Errors, StringComparison.Ordinal);
        return session;
    }
}

/// <summary>One tour of the menu in the window, shared by the tests that judge it; the device starts with 1000 coins.</summary>
public sealed class MenuTourSession : IDisposable
{
    public const float Seconds = 95f;

    private readonly object gate = new();
    private BotRunSession? session;

    public BotRunSession Start(DisplayServer display)
    {
        lock (gate)
        {
            // The first caller starts the run and later callers get the same session; the lock
            // stops two callers from each starting a game.
            return session ??= BotRunSession.StartWith(display, "{\"ints\": {\"coins\": 1000}}", "menu-tour", Seconds,
                "--Bot:Tour=true", "--Bot:ReactionSeconds=0.3", "--Bot:AfterCrash=Home", "--Bot:CrashAfterSeconds=8");
        }
    }

    /// <summary>
    /// The session is null when no test got as far as starting it, as when they were skipped for
    /// want of a display.
    /// </summary>
    public void Dispose() => session?.Dispose();
}
