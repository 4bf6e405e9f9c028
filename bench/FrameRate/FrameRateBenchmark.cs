using System.Globalization;
using EndlessDrive.Desktop.Window;

namespace EndlessDrive.FrameRate;

/// <summary>Runs the game measurement, then the bare loop for as long, and prints both rates and their ratio.</summary>
internal static class FrameRateBenchmark
{
    /// <summary>The ratio the game should keep against the bare loop.</summary>
    public const double Goal = 0.9;

    public const int Width = 1280, Height = 720;

    public static int Run(string[] args)
    {
        if (!TryRead(args, out var seconds, out var warmup, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench/FrameRate [-- --seconds 15 --warmup 3]");
            return 2;
        }
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("The frame-rate benchmark opens a window and needs a display. Without one, start Xvfb:");
            Console.Error.WriteLine("  Xvfb :99 -screen 0 1280x720x24 &  DISPLAY=:99 dotnet run -c Release --project bench/FrameRate");
            return 2;
        }

        GameHarness.Prepare();
        using var window = GameWindow.Open(Width, Height);
        if (window == null)
        {
            Console.Error.WriteLine("The window could not be opened (no display or no OpenGL 3.3).");
            return 1;
        }
        Console.WriteLine($"window {Width}x{Height}, uncapped; {warmup:0.#} s warm-up, then {seconds:0.#} s measured for each loop");

        var game = GameLoopRun.Measure(warmup, seconds);
        if (game == null) return 1;
        var bare = BareLoopRun.Measure(game.Snapshot, warmup, seconds);
        Report.Print(game, bare);
        return 0;
    }

    private static bool TryRead(string[] args, out double seconds, out double warmup, out string error)
    {
        seconds = 15;
        warmup = 3;
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name is not ("--seconds" or "--warmup") || i + 1 >= args.Length
                || !double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v <= 0 || v > 600)
            {
                error = $"cannot read '{name}': give --seconds S and --warmup S, each above 0 and at most 600";
                return false;
            }
            if (name == "--seconds") seconds = v;
            else warmup = v;
        }
        return true;
    }
}
