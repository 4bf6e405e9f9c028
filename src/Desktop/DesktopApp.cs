using System.Runtime.InteropServices;
using EndlessDrive.Desktop.Audio;
using EndlessDrive.Desktop.Diagnostics;
using EndlessDrive.Desktop.Devices;
using EndlessDrive.Desktop.Services;
using EndlessDrive.Desktop.Startup;
using EndlessDrive.Desktop.Window;
using EndlessDrive.Game;
using EndlessDrive.Game.Race;
using EndlessDrive.Game.Replay;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Desktop;

/// <summary>
/// The executable from start to end: switches, data folder and log, settings, window, scene, frame
/// loop, and a last save of the player's data whatever happens.
/// </summary>
internal static class DesktopApp
{
    public const int UsageError = 2;
    public const int Failure = 1;

    /// <summary>Another game owns the data folder; this one left without touching it.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>Which build runs where, for --version and the log's first line (a bug report's first question).</summary>
    public static string VersionLine =>
        $"EndlessDrive version {DesktopDevice.BuildVersion} on {RuntimeInformation.RuntimeIdentifier} ({RuntimeInformation.OSDescription.Trim()})";

    public static int Run(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"EndlessDrive: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return UsageError;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(VersionLine);
            return 0;
        }

        if (options.IconPath != null) return WriteIcon(options.IconPath);
        if (options.VerifyPath != null) return RunCheck.Verify(options.VerifyPath, DesktopDevice.BuildVersion);

        Runtime.Reset();
        using var data = DataFolder.Open(options.DataDir);
        if (data == null)
        {
            FolderInUseWindow.Show(options.DataDir ?? DataFolder.DefaultPath(),
                new ScreenshotTaker(options.ScreenshotPath, options.Frames, options.Seconds, null));
            return DataFolderInUse;
        }
        Log.Info($"{VersionLine}.");
        try
        {
            ClassWide.Reset(SettingsLoader.Load(AppContext.BaseDirectory, options.SettingArgs));
        }
        catch (SettingsException e)
        {
            Log.Error($"EndlessDrive: {e.Message}");
            SettingProblemWindow.Show(e.Message, new ScreenshotTaker(options.ScreenshotPath, options.Frames, options.Seconds, null));
            return UsageError;
        }

        // The leaderboard uploads each best's run from the run library (when the game keeps one).
        Game.Cloud.BoardRuns.Find = Game.Replay.DailyRuns.BoardRun;
        if (DesktopDevice.IsRelease && string.IsNullOrWhiteSpace(GameSettings.Current.Cloud.VersionUrl))
            Log.Info("This release has no update address (Cloud:VersionUrl): it cannot tell of a newer version.");
        // With no cloud host configured the game carries its own, on loopback.
        using var cloud = EmbeddedCloud.StartIfNeeded(GameSettings.Current.Cloud, data.Path, data.Persistent, DesktopDevice.BuildVersion);
        try
        {
            return RunWindow(options, data.Persistent ? data.Path : null);
        }
        catch (Exception e)
        {
            // The player's data is saved by the data folder on the way out; the rest is for the log.
            Log.Error($"The game stopped on an unexpected error: {e}");
            return Failure;
        }
    }

    /// <summary>Saves the game's icon as a PNG, for the release's desktop entry; needs no window.</summary>
    private static int WriteIcon(string path)
    {
        if (WindowIcon.Save(path)) return 0;
        Console.Error.WriteLine($"EndlessDrive: the icon could not be written to {path}.");
        return Failure;
    }

    private static int RunWindow(DesktopOptions options, string? dataPath)
    {
        var device = new DesktopDevice();
        Application.Device = device;
        // Pictures for tests and bug reports need a known size: a run that takes one does not use the remembered one.
        var remembered = options.ScreenshotPath == null ? dataPath : null;
        // Runs for pictures and tests keep the stored mode (or the default) instead of measuring one.
        var antialiasing = new AntiAliasingKeeper(mayPick: options.ScreenshotPath == null && !options.Bot && options.CapturesDir == null);
        using var window = GameWindow.Open(options.Width, options.Height, remembered, options.SizeGiven, antialiasing.Wanted == AntiAliasing.Multisample);
        if (window == null) return Failure;
        Log.Info(antialiasing.Picking ? "Anti-aliasing: being picked for this machine." : $"Anti-aliasing: {GraphicsQuality.Describe(GraphicsQuality.Mode)}.");

        IInputDriver? driver = null;
        if (options.Bot)
        {
            driver = InputDrivers.CreateAutomaticPlayer(GameSettings.Current.Bot);
            Log.Info(driver == null ? "automatic player not available" : "The automatic player is playing.");
        }

        // The online race's relay: configured, or hosted by the first window on this machine.
        var relay = new EmbeddedRelay(GameSettings.Current.Race);
        RaceNetwork.Service = relay.CreateService();
        using var relayStop = new RelayStop(relay);

        SceneManager.ClearRegistrations();
        if (options.Scene == CommandLine.OrientationScene) OrientationScene.Register();
        else if (options.Scene is CommandLine.RoadDayScene or CommandLine.RoadNightScene) RoadLookScene.Register(options.Scene);
        else GameScenes.Register();
        Runtime.Current.LoadFirstScene(0);

        var shots = new ScreenshotTaker(options.ScreenshotPath, options.Frames, options.Seconds, options.CapturesDir);
        var probe = options.CheckAllocations ? new AllocationProbe(60, 120) : null;
        WavRecorder? recorder = null;
        if (options.RecordAudioPath is { } wav)
        {
            recorder = WavRecorder.Create(wav, out var error);
            if (recorder == null)
            {
                // Asked for a recording and not getting one is a failure, as a screenshot that cannot be saved is.
                Log.Error($"EndlessDrive: the sound cannot be recorded to {wav}: {error}");
                return Failure;
            }
            Log.Info($"Recording the sound to {wav}.");
        }
        // Garbage is collected and freed native memory goes back to the system, so a long session's memory stays flat.
        using var trim = MemoryTrim.Start();
        // The automatic player's long runs show whether memory stays flat.
        var memory = options.Bot ? new MemoryReport(TimeSpan.FromMinutes(1)) : null;
        // Runs are kept beside the player's data, written on a thread of their own.
        using var library = dataPath != null ? new RunLibrary(dataPath) : null;
        var replays = new ReplaySetup(GameSettings.Current, DesktopDevice.BuildVersion, library, options.ReplayPath);
        var loop = new FrameLoop(window, device, driver, shots, options.Uncapped, GameSettings.Current.ShowDebugOverlay, antialiasing, probe, replays,
            recorder, memory);
        var code = loop.Run();
        library?.Flush(TimeSpan.FromSeconds(3));
        Log.Info("EndlessDrive closed.");
        return code;
    }

    private sealed class RelayStop(EmbeddedRelay relay) : IDisposable
    {
        public void Dispose() => relay.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
    }
}
