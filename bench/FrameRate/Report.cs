using System.Globalization;
using EndlessDrive.Desktop.Window;

namespace EndlessDrive.FrameRate;

/// <summary>The figures: the frame rates side by side and their ratios, draw calls, where the frame time goes, and what parts of the drawing cost.</summary>
internal static class Report
{
    public static void Figures(Side[] sides, int crashes)
    {
        var (game, bare, limit) = (sides[0].Clock, sides[1].Clock, sides[2].Clock);
        var ratio = game.Fps / bare.Fps;
        if (crashes > 0) Line($"note: the car crashed {crashes} time(s) while measured; those frames show the game-over screens");
        Line($"{"",-38} {"game",11} {"bare redraw",11} {"limit",11} {"old way",11} {"empty frame",11}");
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

    private static string Ms(double ms) => ms > 0 ? ms.ToString("0.000", CultureInfo.InvariantCulture) : "-";

    private static void Row(string name, Func<PhaseClock, string> value, Side[] sides) =>
        Line($"{name,-38} {value(sides[0].Clock),11} {value(sides[1].Clock),11} {value(sides[2].Clock),11} {value(sides[3].Clock),11} {value(sides[4].Clock),11}");

    public static void Parts(Side[] parts)
    {
        var full = 1000 / parts[0].Clock.Fps;
        Line($"game frames with parts of the drawing left out ({parts[0].Clock.Seconds:0} s each, in turns):");
        foreach (var p in parts)
        {
            var ms = 1000 / p.Clock.Fps;
            var saved = p == parts[0] ? "" : $"  ({full - ms:+0.000;-0.000} ms per frame is what it leaves out)";
            Line($"  {p.Name,-26} {p.Clock.Fps,7:0.0} fps  {ms,7:0.000} ms{saved}");
        }
    }

    private static void Line(FormattableString text) => Console.WriteLine(text.ToString(CultureInfo.InvariantCulture));
}
