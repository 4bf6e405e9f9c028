/*
 * Replays a recorded run without a window and prints the driven figures beside the claimed ones,
 * then the verdict. The exit code is 0 only when the verifier accepts the run; an unreadable file
 * ends early with the failure code.
 */
using System.Globalization;
using EndlessDrive.Game.Replay;

namespace EndlessDrive.Desktop.Startup;

/// <summary>--verify-run: drives a recorded run again without a window and prints what it found.</summary>
internal static class RunCheck
{
    public static int Verify(string path, string version)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine($"The run {path} could not be read: {e.Message}");
            return DesktopApp.Failure;
        }
        // Started after the file is read, so the time printed covers the verification alone.
        var started = System.Diagnostics.Stopwatch.StartNew();
        var v = RunVerifier.Verify(bytes, RunCheckLimits.Default, CancellationToken.None, version);
        var took = started.Elapsed.TotalSeconds;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"run:      {path} (version {(v.Version == "" ? "?" : v.Version)}{(v.PlayerName != null ? ", by " + v.PlayerName : "")})"));
        // A run refused before any frame was driven has nothing to compare, so only its header and
        // verdict are printed.
        if (v.Frames > 0 || v.Ok)
        {
            Console.WriteLine(string.Create(c, $"driven:   {v.Distance:F3} km, {v.Coins} coins, {(v.Crashed ? "crashed" : "no crash")} ({v.Frames} frames in {took:F2} s)"));
            Console.WriteLine(string.Create(c, $"claimed:  {v.ClaimedDistance:F3} km, {v.ClaimedCoins} coins, {(v.ClaimedCrashed ? "crashed" : "no crash")}"));
        }
        Console.WriteLine((v.Ok ? "verdict:  holds. " : "verdict:  refused. ") + v.Reason);
        return v.Ok ? 0 : DesktopApp.Failure;
    }
}
