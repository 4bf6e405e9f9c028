using System.Globalization;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;
using System.Numerics;
using EndlessDrive.Game;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// Fixed pictures of the game for comparing two builds: for each theme the menu, a moment of
/// driving and a moment at 270, on a stepped clock (1/60 s a frame) and a seeded generator, so the same build always
/// draws the same frames. A second call compares two folders of such pictures pixel by pixel.
/// </summary>
internal static class Pictures
{
    /// <summary>The clock's step: every frame of the fixed run is this long.</summary>
    public const float Step = 1f / 60f;
    private const int MenuFrames = 90;
    private const int DrivingFrames = 600;
    private const int SpeedFrames = 40;
    private const int MaxFramesToDrive = 3000;
    private const int Seed = 1234;

    /// <summary>The frames of the fixed run worth a picture, in the order they come.</summary>
    public enum Moment { Menu, Driving, Speed }

    /// <summary>The lower-case name of a theme, as the pictures' file names carry it.</summary>
    public static string ThemeName(int theme) => SkyThemes.Names[theme].ToLowerInvariant();

    /// <summary>The lower-case name of a moment, as the pictures' file names carry it.</summary>
    public static string MomentName(Moment moment) => moment.ToString().ToLowerInvariant();

    public static int Take(string folder)
    {
        Directory.CreateDirectory(folder);
        GameHarness.Prepare();
        using var window = GameWindow.Open(FrameRateBenchmark.Width, FrameRateBenchmark.Height);
        if (window == null) return 1;
        Raylib.SetTargetFPS(0);
        for (var theme = 0; theme < SkyThemes.Names.Length; theme++)
        {
            var name = ThemeName(theme);
            string? due = null;
            Action after = () =>
            {
                while (ScreenCapture.TryTake(out _)) { }
                if (due == null) return;
                Save(Path.Combine(folder, due));
                due = null;
            };
            Play(theme, Moment.Speed, (game, moment) =>
            {
                if (moment is { } m) due = $"{MomentName(m)}-{name}.png";
                game.Run(Step, null, FrameParts.Everything, null, after);
            });
        }
        return 0;
    }

    /// <summary>
    /// The fixed run of one theme, from a fresh start on the seeded generator up to the moment
    /// <paramref name="last"/>: <paramref name="frame"/> runs each frame (one <see cref="Step"/>
    /// long), told which moment it is on the frames worth a picture and null on the others.
    /// </summary>
    public static void Play(int theme, Moment last, Action<GameFrame, Moment?> frame)
    {
        GameHarness.Prepare();
        GameSettings.Current.AdMode = AdMode.None;
        Prefs.SetInt("theme", theme);
        Rng.InitState(Seed);
        GameHarness.LoadMainScene();
        using var game = new GameFrame(GameHarness.Bot);
        for (var i = 0; i < MenuFrames; i++) frame(game, i == MenuFrames - 1 ? Moment.Menu : null);
        if (last == Moment.Menu) return;
        var frames = 0;
        while (!GameFrame.Driving && frames++ < MaxFramesToDrive) frame(game, null);
        for (var i = 0; i < DrivingFrames; i++) frame(game, i == DrivingFrames - 1 ? Moment.Driving : null);
        if (last == Moment.Driving) return;
        // Then at top speed, for the streaks and the blur of the roadside.
        for (var i = 0; i < SpeedFrames; i++)
        {
            if (GameObject.Find("MyCar")?.GetComponent<MyCar>() is { } car) car.localVelocity = new Vector3(0, 0, 270f);
            frame(game, i == SpeedFrames - 1 ? Moment.Speed : null);
        }
    }

    public static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Console.WriteLine($"saved {path}");
    }

    /// <summary>
    /// For each picture in both folders: the largest difference of a channel, the mean, and the share
    /// of pixels beyond the threshold; a picture of where they differ goes beside the second one.
    /// </summary>
    public static int Compare(string before, string after, int threshold)
    {
        var worst = 0.0;
        foreach (var file in Directory.GetFiles(before, "*.png").Where(f => !Path.GetFileName(f).StartsWith("difference-", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var other = Path.Combine(after, Path.GetFileName(file));
            if (!File.Exists(other)) continue;
            var (max, mean, beyond, _) = Difference(file, other, threshold, Path.Combine(after, "difference-" + Path.GetFileName(file)));
            worst = Math.Max(worst, beyond);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(file),-22} largest {max,3}  mean {mean,6:0.00}  pixels beyond {threshold}: {beyond:P3}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst share of pixels beyond {threshold}: {worst:P3}"));
        return 0;
    }

    /// <summary>
    /// The largest difference of a channel, the mean, the share of pixels beyond the threshold and how
    /// many of those lie inside a patch of such pixels (all eight neighbours beyond it too: where
    /// something is drawn differently, not merely an edge rounded to another pixel). Also saves
    /// <paramref name="marked"/>: the second picture dimmed, with the pixels beyond the threshold in magenta.
    /// </summary>
    public static unsafe (int Max, double Mean, double Beyond, int InPatches) Difference(string a, string b, int threshold, string marked)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        Raylib.ImageFormat(ref x, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(ref y, PixelFormat.UncompressedR8G8B8A8);
        try
        {
            if (x.Width != y.Width || x.Height != y.Height) return (255, 255, 1, x.Width * x.Height);
            var n = x.Width * x.Height;
            var p = (byte*)x.Data;
            var q = (byte*)y.Data;
            long sum = 0, count = 0;
            var max = 0;
            var beyond = new bool[n];
            for (var i = 0; i < n; i++)
            {
                var d = 0;
                for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(p[i * 4 + c] - q[i * 4 + c]));
                sum += d;
                max = Math.Max(max, d);
                beyond[i] = d > threshold;
                if (beyond[i]) count++;
                for (var c = 0; c < 3; c++) q[i * 4 + c] = beyond[i] ? (byte)(c == 1 ? 0 : 255) : (byte)(q[i * 4 + c] / 3);
            }
            Raylib.ExportImage(y, marked);
            return (max, sum / (double)n, count / (double)n, InPatches(beyond, x.Width, x.Height));
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }

    /// <summary>The marked pixels whose eight neighbours are all marked too.</summary>
    private static int InPatches(bool[] marked, int width, int height)
    {
        var count = 0;
        for (var y = 1; y < height - 1; y++)
            for (var x = 1; x < width - 1; x++)
            {
                var all = true;
                for (var dy = -1; dy <= 1 && all; dy++)
                    for (var dx = -1; dx <= 1 && all; dx++) all = marked[(y + dy) * width + x + dx];
                if (all) count++;
            }
        return count;
    }
}
