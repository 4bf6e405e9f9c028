using EndlessDrive.Desktop.Audio;
using EndlessDrive.Desktop.Devices;
using EndlessDrive.Desktop.Diagnostics;
using EndlessDrive.Desktop.Services;
using EndlessDrive.Game;
using EndlessDrive.Game.Bot;
using EndlessDrive.Game.Replay;
using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// One frame after another until the game quits or the window closes, each one the game's
/// <see cref="FrameBody"/>; around it: the game's frame rate and the screenshots.
/// </summary>
internal sealed class FrameLoop(
    GameWindow window, DesktopDevice device, IInputDriver? driver, ScreenshotTaker shots, bool uncapped, bool overlayVisible,
    AntiAliasingKeeper antialiasing, AllocationProbe? probe = null, ReplaySetup? replays = null, WavRecorder? recorder = null,
    MemoryReport? memory = null)
{
    private readonly FrameClock clock = new();
    private int appliedFrameRate = int.MinValue;
    private readonly DrawCallTally drawCalls = new();
    private int framesDrawn;

    /// <summary>
    /// Seconds of play, for a timed run (--seconds): real time, but a frame counts for no more than
    /// the game's longest step, as on the game's clock, and with the automatic player for no more
    /// than its own longest (it acts on frames), so a machine too busy to keep up makes the run last
    /// longer instead of covering less of the game.
    /// </summary>
    private double played;

    /// <summary>Runs the loop; returns the process's exit code.</summary>
    public int Run()
    {
        FrameBody? body = new FrameBody(driver, overlayVisible, recorder);
        body.Ui.Text.Record = shots.Texts;
        var director = replays == null ? null : new ReplayDirector(body, replays.Settings, replays.Version, replays.Library);
        director?.RecordRuns();
        if (replays?.FirstReplay is { } path) director!.PlayFile(path);
        played = 0;
        framesDrawn = 0;
        Action afterDraw = AfterDraw;
        try
        {
            var mode = antialiasing.Wanted;
            body.Smoothing = mode == AntiAliasing.Smooth;
            while (!window.CloseRequested && !device.QuitRequested && !Application.QuitRequested)
            {
                probe?.AtFrameStart(framesDrawn);
                memory?.AtFrame();
                KeepFrameRate();
                window.Update();
                // On the recorder's grid, so a run's file holds small numbers; the carry keeps real time.
                var frameTime = clock.Next(Raylib.GetFrameTime());
                played += Math.Min(frameTime, driver != null ? AutoPlayer.LongestCountedFrame : Time.maximumDeltaTime);
                body.Run(frameTime, afterDraw);
                drawCalls.Add(body.DrawCalls, body.Scene.GhostDrawCalls);
                director?.AfterFrame();
                if (shots.Done) return shots.ExitCode;
                var wanted = antialiasing.AfterFrame(frameTime);
                if (wanted == mode) continue;
                Log.Info($"Anti-aliasing now {GraphicsQuality.Describe(wanted)}.");
                mode = wanted;
                if ((mode == AntiAliasing.Multisample) != window.Multisampled)
                {
                    // The sound being recorded lives with the frame body: the window stays as it is until the next start.
                    if (recorder != null)
                    {
                        Log.Info("Multisampling changes at the next start: the sound is being recorded.");
                        continue;
                    }
                    // What the old window held goes with it: the new one gets its own; a replay being watched carries over.
                    var watching = body.Replay;
                    body.Dispose();
                    body = null;
                    if (!window.Reopen(mode == AntiAliasing.Multisample)) return 1;
                    // A window that came back as it was is not asked for again until the setting changes.
                    body = new FrameBody(driver, overlayVisible) { Replay = watching };
                    body.Ui.Text.Record = shots.Texts;
                    if (director != null) director.Body = body;
                    // The new window keeps the frame-rate target only when told it again.
                    appliedFrameRate = int.MinValue;
                }
                body.Smoothing = mode == AntiAliasing.Smooth;
            }
            return 0;
        }
        finally
        {
            LiveRun.EndNow();
            director?.Leave();
            body?.Dispose();
            Log.Info(drawCalls.Summary());
        }
    }

    private void AfterDraw()
    {
        framesDrawn++;
        shots.AfterDraw(framesDrawn, played);
    }

    private void KeepFrameRate()
    {
        var wanted = uncapped ? 0 : Math.Max(0, Application.targetFrameRate);
        if (wanted == appliedFrameRate) return;
        appliedFrameRate = wanted;
        Raylib.SetTargetFPS(wanted);
    }
}

/// <summary>What the loop needs to record runs and play them back: the game's settings and version, where runs are kept, a run to play first.</summary>
internal sealed record ReplaySetup(GameSettings Settings, string Version, RunLibrary? Library, string? FirstReplay);
