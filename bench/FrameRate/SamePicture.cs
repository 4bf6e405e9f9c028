using System.Globalization;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Game.Scenes;
using Raylib_cs;

namespace EndlessDrive.FrameRate;

/// <summary>
/// Whether the game's way of drawing the scene gives the same picture as the old way: for each
/// theme, the menu and the driving frame of the fixed run (<see cref="Pictures.Play"/>) are
/// recorded and their shapes drawn twice over the same plain clear with the same camera, light and
/// fog: once in the game's batches (instanced, flat normals carried by the corners, faces turned
/// away left out) and once shape by shape with the old shader, which works out every pixel's
/// normal and draws both faces. The two may differ only at single pixels along edges.
/// </summary>
internal static class SamePicture
{
    /// <summary>A pixel differs when a channel differs by more than this.</summary>
    public const int Threshold = 24;

    /// <summary>
    /// The largest share of a picture's pixels that may differ: the two ways differ at edges, where
    /// the old way also draws the faces turned away and one of them can win a pixel (in the fixed
    /// frames at most 0.03 %, a few hundred pixels); faces culled the wrong way round differ at 3 to 10 %.
    /// </summary>
    public const double Limit = 0.0005;

    /// <summary>
    /// How many differing pixels may lie inside a patch of differing pixels (see
    /// <see cref="Pictures.Difference"/>): none, as edges differ in lines of single pixels, while a
    /// shape left out or drawn in another shade differs in patches, even the coins far down the road.
    /// </summary>
    public const int PatchLimit = 0;

    private static readonly Pictures.Moment[] Moments = [Pictures.Moment.Menu, Pictures.Moment.Driving];

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        GameHarness.Prepare();
        using var window = GameWindow.Open(FrameRateBenchmark.Width, FrameRateBenchmark.Height);
        if (window == null)
        {
            Console.Error.WriteLine("The window could not be opened (no display or no OpenGL 3.3).");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        using var game = new BareFrame();
        using var old = new OldPathFrame();
        var snapshot = new Snapshot();
        var failed = new List<string>();
        var pictures = 0;
        // Every few seconds a line of how far it is, so that whoever waits for it sees it is alive.
        var sinceProgress = System.Diagnostics.Stopwatch.StartNew();
        var played = 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"the same picture: at most {Limit:P3} of the pixels beyond {Threshold} in a channel, {PatchLimit} of them in patches"));
        for (var theme = 0; theme < SkyThemes.Names.Length; theme++)
        {
            Pictures.Play(theme, Moments[^1], (frame, moment) =>
            {
                played++;
                if (sinceProgress.Elapsed.TotalSeconds >= 5)
                {
                    sinceProgress.Restart();
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{played} frames played"));
                }
                if (moment is not { } m || !Moments.Contains(m))
                {
                    frame.Run(Pictures.Step, null, FrameParts.Everything, null, GameFrame.DropCaptures);
                    return;
                }
                frame.Run(Pictures.Step, null, FrameParts.Everything, snapshot, GameFrame.DropCaptures);
                // Drawn at once, while the light and fog are still this frame's.
                var name = $"{Pictures.MomentName(m)}-{Pictures.ThemeName(theme)}";
                var made = Path.Combine(folder, name + ".new.png");
                var before = Path.Combine(folder, name + ".old.png");
                game.Load(snapshot);
                Shoot(made, () => game.DrawOverClear(snapshot));
                Shoot(before, () => old.Draw(snapshot));
                var (max, mean, beyond, inPatches) = Pictures.Difference(before, made, Threshold, Path.Combine(folder, name + ".difference.png"));
                pictures++;
                var within = beyond <= Limit && inPatches <= PatchLimit;
                if (!within) failed.Add(name);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-16} shapes {snapshot.Shapes.Count,5}  largest {max,3}  mean {mean,6:0.000}  pixels beyond {Threshold}: {beyond:P3}  in patches {inPatches,4}  {(within ? "same" : "DIFFERENT")}"));
            });
        }
        if (pictures != SkyThemes.Names.Length * Moments.Length)
        {
            Console.Error.WriteLine($"Only {pictures} of {SkyThemes.Names.Length * Moments.Length} frames were drawn: the fixed run did not reach them.");
            return 1;
        }
        if (failed.Count == 0)
        {
            Console.WriteLine($"the same picture both ways in all {pictures} frames");
            return 0;
        }
        Console.WriteLine($"the pictures differ beyond the limit in: {string.Join(", ", failed)}");
        return 1;
    }

    /// <summary>Draws one frame and saves what it drew before the swap.</summary>
    private static void Shoot(string path, Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Pictures.Save(path);
        Raylib.EndDrawing();
    }
}
