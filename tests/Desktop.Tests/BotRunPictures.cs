using EndlessDrive.Desktop.Tests.Support;

namespace EndlessDrive.Desktop.Tests;

/// <summary>
/// What the driving HUD and the game-over panel look like in a saved picture, judged region by
/// region. Places are in the 1280×720 layout the screens are built in, scaled to the picture.
/// </summary>
public static class BotRunPictures
{
    public delegate bool Match(byte r, byte g, byte b);

    private static readonly Match Bright = (r, g, b) => r > 225 && g > 225 && b > 225;
    private static readonly Match Dark = (r, g, b) => Math.Max(r, Math.Max(g, b)) < 70;
    private static readonly Match Gold = (r, g, b) => r > 220 && g is > 140 and < 215 && b < 100;
    private static readonly Match Red = (r, g, b) => r > 200 && g < 120 && b < 120;
    // Far greener than red, so the sunlit grass (green only a little above its red) never counts as a button.
    private static readonly Match Green = (r, g, b) => g > 170 && g - r > 110 && b is > 70 and < 160;
    private static readonly Match Blue = (r, g, b) => b > 200 && r < 110 && g is > 130 and < 200;

    // The distance at the top, the round speedometer at the bottom right with its speed text; each
    // floor is about half of what a drawn HUD shows, and far above what the scene alone gives.
    private static readonly (string What, int X, int Y, int W, int H, Match Match, int AtLeast)[] DrivingHud =
    [
        ("distance text", 360, 14, 560, 96, Bright, 800),
        ("speed text", 1034, 619, 200, 34, Bright, 200),
        ("speedometer face", 1016, 456, 236, 236, Dark, 15000),
        ("speedometer rim", 1016, 456, 236, 236, Gold, 1500),
    ];

    // The card in the middle: its red title and its three buttons.
    private static readonly (string What, int X, int Y, int W, int H, Match Match, int AtLeast)[] GameOverPanel =
    [
        ("GAME OVER title", 390, 154, 500, 60, Red, 1600),
        ("CONTINUE button", 405, 376, 470, 76, Green, 15000),
        ("RESTART button", 405, 472, 228, 70, Gold, 7000),
        ("HOME button", 647, 472, 228, 70, Blue, 7000),
    ];

    public static void AssertNotFlat(PngImage image, string path)
    {
        var (distinct, commonest) = image.ColourSpread();
        Assert.True(distinct > 64 && commonest < 0.9, $"{path} is nearly one flat colour: {distinct} colours, the commonest covers {commonest:P0}");
    }

    public static void AssertDrivingHud(PngImage image, string path) => AssertRegions(image, path, DrivingHud);

    public static void AssertGameOverPanel(PngImage image, string path) => AssertRegions(image, path, GameOverPanel);

    /// <summary>The panel is gone: neither its title nor its widest button is on screen.</summary>
    public static void AssertNoGameOverPanel(PngImage image, string path)
    {
        var title = Count(image, 390, 154, 500, 60, Red);
        var button = Count(image, 405, 376, 470, 76, Green);
        Assert.True(title < 100 && button < 2000, $"{path} still shows the game-over panel ({title} title pixels, {button} button pixels)");
    }

    private static void AssertRegions(PngImage image, string path, (string What, int X, int Y, int W, int H, Match Match, int AtLeast)[] regions)
    {
        var missing = new List<string>();
        foreach (var (what, x, y, w, h, match, atLeast) in regions)
        {
            var n = Count(image, x, y, w, h, match);
            if (n < atLeast) missing.Add($"{what}: {n} matching pixels, expected at least {atLeast}");
        }
        Assert.True(missing.Count == 0, $"{path}:\n  " + string.Join("\n  ", missing));
    }

    /// <summary>Pixels in a region of the 1280×720 layout that match, scaled back to a 1280×720 picture.</summary>
    public static int Count(PngImage image, int x, int y, int w, int h, Match match)
    {
        var sx = image.Width / 1280f;
        var sy = image.Height / 720f;
        // Counts are given for a 1280×720 picture; a smaller one needs proportionally fewer.
        var area = sx * sy;
        int x0 = (int)(x * sx), y0 = (int)(y * sy), x1 = Math.Min(image.Width, (int)((x + w) * sx)), y1 = Math.Min(image.Height, (int)((y + h) * sy));
        var n = 0;
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
            {
                var (r, g, b) = image[px, py];
                if (match(r, g, b)) n++;
            }
        return (int)(n / area);
    }
}
