using System.Globalization;
using EndlessDrive.Desktop.Window;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The game's driving scene against two bare loops of the same shapes, in one window: the automatic
/// player presses PLAY, the car drives through the warm-up, then game frames, bare redraws of the
/// game's own draw calls and the limit (the same geometry merged into one mesh) are measured in
/// turns for the same time each. Below the goal (or with --parts), game frames that leave
/// out the text, the screen controls or the sky's fade show what each costs.
/// </summary>
internal static class FrameRateBenchmark
{
    /// <summary>The ratio the game should keep against the bare loop.</summary>
    public const double Goal = 0.9;

    public const int Width = 1280, Height = 720;
    private const double SecondsToDrive = 40;

    public static int Run(string[] args)
    {
        var ghost = args.Contains("--ghost");
        args = [.. args.Where(a => a != "--ghost")];
        if (!TryRead(args, out var seconds, out var warmup, out var parts, out var antialiasing, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench/FrameRate [-- --seconds 15 --warmup 3 --parts --no-antialiasing --ghost]");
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
        // Against the ghost of a best run, a little ahead of the car: what it costs the frame.
        if (ghost) GameHarness.LayGhost();
        using var window = GameWindow.Open(Width, Height, antialiasing: antialiasing);
        if (window == null)
        {
            Console.Error.WriteLine("The window could not be opened (no display or no OpenGL 3.3).");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        GameHarness.LoadMainScene();
        using var game = new GameFrame(GameHarness.Bot);
        using var bare = new BareFrame();
        using var limit = new LimitFrame();
        using var oldPath = new OldPathFrame();
        using var litBoxes = new LitBoxesFrame();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window {Width}x{Height}, anti-aliasing {(antialiasing ? "on" : "off")}, {(ghost ? "against a ghost" : "no ghost")}, uncapped; {warmup:0.#} s of driving to warm up, then {seconds:0.#} s measured for each loop"));

        var idle = new PhaseClock();
        var latest = new Snapshot();
        if (!Segments.RunUntil(() => GameFrame.Driving, SecondsToDrive, () => game.Run(idle)))
        {
            Console.Error.WriteLine($"The automatic player did not get the car driving within {SecondsToDrive} s.");
            return 1;
        }
        Segments.RunFor(warmup, () => game.Run(idle, FrameParts.Everything, latest));
        var replay = new Snapshot();
        void Replay()
        {
            replay.CopyFrom(latest);
            bare.Load(replay);
            limit.Load(replay);
        }
        Replay();
        Segments.RunFor(Math.Min(warmup, 1), () => bare.Run(replay, idle));
        Segments.RunFor(Math.Min(warmup, 1), () => limit.Run(replay, idle));
        Segments.RunFor(Math.Min(warmup, 1), () => litBoxes.Run(replay, idle));

        var crashes = game.Player.CrashesSeen;
        long gameFrames = 0, gameBytes = 0;
        var gameSide = new Side("game", () => { }, c =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Run(c, FrameParts.Everything, latest);
            gameBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            gameFrames++;
            c.Count(game.Scene.ShapesDrawn, game.DrawCalls, game.Scene.Triangles, game.FlatDrawCalls, game.Scene.GhostDrawCalls);
        });
        // Each turn of the bare loops draws the game's last frame again.
        var bareSide = new Side("bare redraw", Replay, c =>
        {
            bare.Run(replay, c);
            c.Count(replay.Shapes.Count, bare.DrawCalls, bare.Triangles, bare.FlatDrawCalls);
        });
        var limitSide = new Side("limit", Replay, c =>
        {
            limit.Run(replay, c);
            c.Count(replay.Shapes.Count, limit.DrawCalls, limit.Triangles);
        });
        var oldSide = new Side("old way", Replay, c =>
        {
            oldPath.Run(replay, c);
            c.Count(replay.Shapes.Count, oldPath.DrawCalls, oldPath.Triangles);
        });
        var emptySide = new Side("empty frame", () => { }, c => EmptyFrame.Run(c));
        var boxesSide = new Side("lit boxes", Replay, c =>
        {
            litBoxes.Run(replay, c);
            c.Count(replay.Shapes.Count, litBoxes.DrawCalls, litBoxes.Triangles);
        });
        Segments.Interleave(seconds, gameSide, bareSide, limitSide, oldSide, emptySide, boxesSide);
        crashes = game.Player.CrashesSeen - crashes;

        Report.Figures([gameSide, bareSide, limitSide, oldSide, emptySide, boxesSide], crashes);
        Report.ShapesOf(replay, limit.TrianglesOf);

        // What the sky and the controls cost: the same frames, the game's and the limit's, with parts
        // of the drawing left out, in turns with each other; the last ones clear the sky as the bare loops do.
        var gameParts = new[]
        {
            new Side("game, everything", () => { }, c => game.Run(c)),
            new Side("game without text", () => { }, c => game.Run(c, FrameParts.WithoutText)),
            new Side("game without screen controls", () => { }, c => game.Run(c, FrameParts.WithoutScreenControls)),
            new Side("game, sky cleared, no fade", () => { }, c => game.Run(c, FrameParts.PlainSky)),
            new Side("game without the grass", () => { }, c => game.Run(c, FrameParts.WithoutGrassBands)),
            new Side("game without scenery shadows", () => { }, c => game.Run(c, FrameParts.WithoutSceneryShadows)),
        };
        var limitParts = new[]
        {
            new Side("limit, everything", Replay, c => limit.Run(replay, c)),
            new Side("limit without screen controls", Replay, c => limit.Run(replay, c, FrameParts.WithoutScreenControls)),
            new Side("limit, sky cleared, no fade", Replay, c => limit.Run(replay, c, FrameParts.PlainSky)),
        };
        Segments.Interleave(Math.Max(3, seconds / (parts ? 1 : 3)), [.. gameParts, .. limitParts]);
        Report.Parts(gameParts, limitParts);
        Report.Goals(Load(), gameSide, boxesSide, limitSide, gameParts, limitParts, antialiasing);
        Report.Memory(gameFrames, gameBytes);
        return 0;
    }

    /// <summary>The machine's load average, as the figures must be read with it.</summary>
    private static string Load()
    {
        try
        {
            return OperatingSystem.IsLinux() ? "load average " + string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "load average not known here";
        }
        catch (IOException)
        {
            return "load average not known";
        }
    }

    private static bool TryRead(string[] args, out double seconds, out double warmup, out bool parts, out bool antialiasing, out string error)
    {
        antialiasing = true;
        seconds = 15;
        warmup = 3;
        parts = false;
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (name == "--no-antialiasing")
            {
                antialiasing = false;
                continue;
            }
            if (name == "--parts")
            {
                parts = true;
                continue;
            }
            if (name is not ("--seconds" or "--warmup") || i + 1 >= args.Length
                || !double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v <= 0 || v > 600)
            {
                error = $"cannot read '{name}': give --seconds S and --warmup S, each above 0 and at most 600, or --parts, --no-antialiasing";
                return false;
            }
            if (name == "--seconds") seconds = v;
            else warmup = v;
        }
        return true;
    }
}
