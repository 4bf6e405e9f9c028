using System.Globalization;
using EndlessDrive.Desktop.Window;

namespace EndlessDrive.FrameRate;

/// <summary>The figures: both frame rates and their ratio, where the frame time goes, and what parts of the drawing cost.</summary>
internal static class Report
{
    public static void Figures(PhaseClock game, PhaseClock bare, double gameShapes, double bareShapes, int crashes)
    {
        var ratio = game.Fps / bare.Fps;
        Line($"shapes per frame: game {gameShapes:0.0}, bare raylib {bareShapes:0.0} (the game's own frames, drawn again)");
        if (crashes > 0) Line($"note: the car crashed {crashes} time(s) while measured; those frames show the game-over screens");
        Line($"game: {game.Fps:0.0} fps, bare raylib: {bare.Fps:0.0} fps, ratio {ratio:0.00}");
        Line($"the ratio {(ratio >= FrameRateBenchmark.Goal ? "meets" : "is below")} the goal of {FrameRateBenchmark.Goal:0.00}");
        Line($"where the frame time goes, ms per frame:  {"game",8} {"bare",8}");
        for (var i = 0; i < PhaseClock.Names.Length; i++)
        {
            var phase = (FramePhase)i;
            var b = bare.MillisecondsPerFrame(phase);
            Line($"  {PhaseClock.Names[i],-38} {game.MillisecondsPerFrame(phase),8:0.000} {(b > 0 ? b.ToString("0.000", CultureInfo.InvariantCulture) : "-"),8}");
        }
        Line($"  {"whole frame",-38} {1000 / game.Fps,8:0.000} {1000 / bare.Fps,8:0.000}");
    }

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
