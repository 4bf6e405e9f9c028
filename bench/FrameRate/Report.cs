using System.Globalization;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Engine;

namespace EndlessDrive.FrameRate;

/// <summary>The figures: the frame rates side by side and their ratios, draw calls, where the frame time goes, and what parts of the drawing cost.</summary>
internal static class Report
{
    /// <summary>The sides in the order <see cref="FrameRateBenchmark"/> measures them: game, bare redraw, limit, old way, empty frame, lit boxes.</summary>
    public static void Figures(Side[] sides, int crashes)
    {
        var (game, bare, limit) = (sides[0].Clock, sides[1].Clock, sides[2].Clock);
        var ratio = game.Fps / bare.Fps;
        if (crashes > 0) Line($"note: the car crashed {crashes} time(s) while measured; those frames show the game-over screens");
        Line($"{"",-38}{string.Concat(sides.Select(s => $" {s.Name,11}"))}");
        Row("frames per second", s => s.Fps.ToString("0.0", CultureInfo.InvariantCulture), sides);
        Row("shapes per frame", s => s.PerFrame(s.Shapes).ToString("0.0", CultureInfo.InvariantCulture), sides);
        Row("draw calls per frame", s => s.PerFrame(s.DrawCalls).ToString("0.0", CultureInfo.InvariantCulture), sides);
        Row("  of them flat: sky, streaks, controls", s => s.PerFrame(s.FlatDrawCalls).ToString("0.0", CultureInfo.InvariantCulture), sides);
        Row("  of them the ghost of the best run", s => s.PerFrame(s.GhostDrawCalls).ToString("0.00", CultureInfo.InvariantCulture), sides);
        Row("triangles sent per frame", s => s.PerFrame(s.Triangles).ToString("0", CultureInfo.InvariantCulture), sides);
        Line($"ratio game / bare redraw {ratio:0.00} ({(ratio >= FrameRateBenchmark.Goal ? "meets" : "is below")} the goal of {FrameRateBenchmark.Goal:0.00}); game / limit {game.Fps / limit.Fps:0.00}");
        var empty = 1000 / sides[4].Clock.Fps;
        var faster = game.Fps / sides[3].Clock.Fps;
        Line($"game / the old way of drawing the same frame {faster:0.00} ({(faster >= 2 ? "meets" : "is below")} the goal of twice as fast)");
        Line($"the drawing alone (a frame less the empty frame's {empty:0.000} ms): game {1000 / game.Fps - empty:0.000} ms, bare redraw {1000 / bare.Fps - empty:0.000} ms, limit {1000 / limit.Fps - empty:0.000} ms, old way {1000 / sides[3].Clock.Fps - empty:0.000} ms");
        Line($"where the frame time goes, ms per frame:");
        for (var i = 0; i < PhaseClock.Names.Length; i++)
        {
            var phase = (FramePhase)i;
            Row("  " + PhaseClock.Names[i], s => Ms(s.MillisecondsPerFrame(phase)), sides);
        }
        Row("  whole frame", s => Ms(1000 / s.Fps), sides);
    }

    /// <summary>What the frame replayed by the bare loops drew, shape by shape: where the triangles come from.</summary>
    public static void ShapesOf(Snapshot frame, Func<Shape, bool, int> trianglesOf)
    {
        var parts = Enum.GetValues<Shape>()
            .Select(shape => (shape, count: frame.Shapes.Count(s => s.Shape == shape), coarse: frame.Shapes.Count(s => s.Shape == shape && s.Coarse)))
            .Where(p => p.count > 0)
            .Select(p => $"{p.shape} {p.count}{(p.coarse > 0 ? $" ({p.coarse} coarse)" : "")}, {(p.count - p.coarse) * trianglesOf(p.shape, false) + p.coarse * trianglesOf(p.shape, true)} triangles");
        Line($"the last frame's shapes: {string.Join(", ", parts)}; ground patches {frame.Patches.Count}");
    }

    private static string Ms(double ms) => ms > 0 ? ms.ToString("0.000", CultureInfo.InvariantCulture) : "-";

    private static void Row(string name, Func<PhaseClock, string> value, Side[] sides) =>
        Line($"{name,-38}{string.Concat(sides.Select(s => $" {value(s.Clock),11}"))}");

    /// <summary>Frames with parts of the drawing left out: each group's first side is its whole frame, the others leave something out of it.</summary>
    public static void Parts(params Side[][] groups)
    {
        Line($"frames with parts of the drawing left out ({groups[0][0].Clock.Seconds:0} s each, in turns):");
        foreach (var parts in groups)
        {
            var full = 1000 / parts[0].Clock.Fps;
            foreach (var p in parts)
            {
                var ms = 1000 / p.Clock.Fps;
                var saved = p == parts[0] ? "" : $"  ({full - ms:+0.000;-0.000} ms per frame is what it leaves out)";
                Line($"  {p.Name,-32} {p.Clock.Fps,7:0.0} fps  {ms,7:0.000} ms{saved}");
            }
        }
    }

    /// <summary>What a part costs: the whole frame's time less the frame's without it, in ms.</summary>
    public static double Cost(Side whole, Side without) => 1000 / whole.Clock.Fps - 1000 / without.Clock.Fps;

    /// <summary>The issue's goals in one block, every figure from this run.</summary>
    public static void Goals(string load, Side game, Side litBoxes, Side limit, Side[] gameParts, Side[] limitParts, bool multisampled)
    {
        var boxes = game.Clock.Fps / litBoxes.Clock.Fps;
        var toLimit = game.Clock.Fps / limit.Clock.Fps;
        var submission = game.Clock.MillisecondsPerFrame(FramePhase.Scene);
        Line($"the goals, all from this run ({(multisampled ? "with" : "without")} multisampling; {load}):");
        Line($"  game / lit boxes (a bare loop of as many lit boxes)   {boxes,6:0.00}  {Verdict(boxes >= FrameRateBenchmark.Goal)} {FrameRateBenchmark.Goal:0.00}");
        Line($"  game / limit                                           {toLimit,6:0.00}  {Verdict(toLimit >= FrameRateBenchmark.Goal)} {FrameRateBenchmark.Goal:0.00}{(multisampled ? " (the goal is for frames without multisampling)" : "")}");
        var (gameSky, limitSky) = (Cost(gameParts[0], gameParts[3]), Cost(limitParts[0], limitParts[2]));
        var (gameControls, limitControls) = (Cost(gameParts[0], gameParts[2]), Cost(limitParts[0], limitParts[1]));
        Line($"  sky fade and lights, ms per frame: game {gameSky:0.000}, limit {limitSky:0.000}  {Verdict(gameSky <= limitSky + 0.1)} no more than the limit's (within 0.1 ms)");
        Line($"  screen controls and text, ms per frame: game {gameControls:0.000}, limit {limitControls:0.000}  {Verdict(gameControls <= limitControls + 0.1)} no more than the limit's (within 0.1 ms)");
        Line($"  scene submission, ms per frame: game {submission:0.000}, limit {limit.Clock.MillisecondsPerFrame(FramePhase.Scene):0.000}  {Verdict(submission <= 1)} 1.000");
    }

    /// <summary>
    /// What the game's frames allocated on the frame thread (the automatic player's included), and the
    /// process's memory at the end; the headless drive benchmark and a long run's "Memory:" lines say more.
    /// </summary>
    public static void Memory(long gameFrames, long gameBytes)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Line($"  bytes allocated per game frame (frame thread, the automatic player's included): {(double)gameBytes / Math.Max(1, gameFrames):0.0} over {gameFrames} frames");
        Line($"  memory at the end: {self.WorkingSet64 / 1048576.0:0.0} MB resident, {GC.GetTotalMemory(false) / 1048576.0:0.0} MB of managed objects");
    }

    private static string Verdict(bool met) => met ? "meets" : "is short of";

    private static void Line(FormattableString text) => Console.WriteLine(text.ToString(CultureInfo.InvariantCulture));
}
