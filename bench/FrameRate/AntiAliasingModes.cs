using System.Globalization;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Game;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The three anti-aliasing modes side by side: the same frame of the fixed run (the day theme's
/// driving moment) pictured in each, a close-up of the three together, and the driving scene's frame
/// rate in each. Off and Smooth share a window without multisampling and are measured in turns;
/// multisampling needs a window of its own, measured after them for as long, so its figure is
/// read with the load average printed beside it.
/// </summary>
internal static class AntiAliasingModes
{
    private const double SecondsToDrive = 40;

    /// <summary>The close-up: a stretch of the road's edge, the car and the roadside, enlarged.</summary>
    private static readonly Rectangle CloseUp = new(470, 330, 300, 200);
    private const int Enlarge = 2;

    public static int Run(string folder, double seconds)
    {
        Directory.CreateDirectory(folder);
        var results = new List<(AntiAliasing Mode, double Fps, string Load)>();
        if (!InWindow(false, [AntiAliasing.Off, AntiAliasing.Smooth], folder, seconds, results)) return 1;
        if (!InWindow(true, [AntiAliasing.Multisample], folder, seconds, results)) return 1;

        var off = results.First(r => r.Mode == AntiAliasing.Off).Fps;
        Console.WriteLine($"{"anti-aliasing",-14} {"fps",8} {"ms/frame",9} {"vs off",7}  load average while measured");
        foreach (var (mode, fps, load) in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode,-14} {fps,8:0.0} {1000 / fps,9:0.000} {fps / off,7:0.00}  {load}"));
        SideBySide(folder, results.Select(r => r.Mode).ToArray());
        return 0;
    }

    private static bool InWindow(bool multisampled, AntiAliasing[] modes, string folder, double seconds, List<(AntiAliasing, double, string)> results)
    {
        GameHarness.Prepare();
        using var window = GameWindow.Open(FrameRateBenchmark.Width, FrameRateBenchmark.Height, antialiasing: multisampled);
        if (window == null)
        {
            Console.Error.WriteLine("The window could not be opened (no display or no OpenGL 3.3).");
            return false;
        }
        Raylib.SetTargetFPS(0);
        foreach (var mode in modes)
        {
            var path = Path.Combine(folder, $"driving-day-{mode.ToString().ToLowerInvariant()}.png");
            var due = false;
            Action after = () =>
            {
                GameFrame.DropCaptures();
                if (!due) return;
                Pictures.Save(path);
                due = false;
            };
            Pictures.Play(0, Pictures.Moment.Driving, (game, moment) =>
            {
                game.Smoothing = mode == AntiAliasing.Smooth;
                due = moment == Pictures.Moment.Driving;
                game.Run(Pictures.Step, null, FrameParts.Everything, null, after);
            });
        }

        GameHarness.Prepare();
        GameHarness.LoadMainScene();
        using var game = new GameFrame(GameHarness.Bot);
        var idle = new PhaseClock();
        if (!Segments.RunUntil(() => GameFrame.Driving, SecondsToDrive, () => game.Run(idle)))
        {
            Console.Error.WriteLine($"The automatic player did not get the car driving within {SecondsToDrive} s.");
            return false;
        }
        Segments.RunFor(2, () => game.Run(idle));
        var sides = modes.Select(m => new Side(m.ToString(), () => game.Smoothing = m == AntiAliasing.Smooth, c => game.Run(c))).ToArray();
        Segments.Interleave(seconds, sides);
        var load = OperatingSystem.IsLinux() ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "not known";
        for (var i = 0; i < modes.Length; i++) results.Add((modes[i], sides[i].Clock.Fps, load));
        return true;
    }

    /// <summary>The close-up of each mode's picture, enlarged pixel for pixel, in a row (in the order measured: off, smooth, multisample), into side-by-side.png.</summary>
    private static void SideBySide(string folder, AntiAliasing[] modes)
    {
        var (w, h) = ((int)CloseUp.Width * Enlarge, (int)CloseUp.Height * Enlarge);
        var row = Raylib.GenImageColor(w * modes.Length + 8 * (modes.Length - 1), h, Raylib_cs.Color.Black);
        for (var i = 0; i < modes.Length; i++)
        {
            var picture = Raylib.LoadImage(Path.Combine(folder, $"driving-day-{modes[i].ToString().ToLowerInvariant()}.png"));
            var part = Raylib.ImageFromImage(picture, CloseUp);
            Raylib.ImageResizeNN(ref part, w, h);
            Raylib.ImageDraw(ref row, part, new Rectangle(0, 0, w, h), new Rectangle(i * (w + 8), 0, w, h), Raylib_cs.Color.White);
            Raylib.UnloadImage(part);
            Raylib.UnloadImage(picture);
        }
        var path = Path.Combine(folder, "side-by-side.png");
        Raylib.ExportImage(row, path);
        Raylib.UnloadImage(row);
        Console.WriteLine($"saved {path}");
    }
}
