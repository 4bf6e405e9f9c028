using EndlessDrive.Desktop.Services;
using EndlessDrive.Engine;
using EndlessDrive.Game;
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The game as the executable starts it, but on stores in a folder of its own under the system's
/// temporary folder, emptied on each start (the benchmark must not touch the player's saved data, and
/// an in-memory store would put the game's "not saved" strip over every frame), and with the
/// automatic player set to drive and never crash on purpose.
/// </summary>
internal static class GameHarness
{
    public static readonly BotSettings Bot = new() { CrashAfterSeconds = 0, AfterCrash = BotAfterCrash.Restart };

    private static bool cleanupSet;

    public static void Prepare()
    {
        Runtime.Reset();
        Log.ClearSinks();
        // The game's own chatter would drown the figures; errors still show.
        Log.AddSink(new ErrorsOnly());
        var folder = Path.Combine(Path.GetTempPath(), $"endlessdrive-framerate-{Environment.ProcessId}");
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        if (!cleanupSet)
        {
            cleanupSet = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            };
        }
        Prefs.Store = PreferenceStore.Open(Path.Combine(folder, "prefs.json"));
        Credentials.Store = PreferenceStore.Open(Path.Combine(folder, "credentials.json"), ownerOnly: true);
        ClassWide.Reset(new GameSettings { Bot = Bot });
        Application.Device = new DesktopDevice();
    }

    /// <summary>
    /// A saved best run whose ghost drives 15 units ahead of the first car (12 units a second at the
    /// start, gaining 3.5 a second), weaving across the road.
    /// </summary>
    public static void LayGhost()
    {
        var track = new GhostTrack();
        var z = 15f;
        for (var t = 0f; !track.IsFull; t += 1f / GhostTrack.SAMPLES_PER_SECOND)
        {
            track.Offer(new GhostPose(t, z, -1.25f + 2.5f * MathF.Sin(t / 2f), 0f), force: true);
            z += MathF.Min(12f + 3.5f * t, MyCar.MAX_SPEED) / GhostTrack.SAMPLES_PER_SECOND;
        }
        File.WriteAllBytes(GhostFile.PathBesidePreferences()!, GhostFile.Encode(track));
        Prefs.SetString(MyCar.BEST_SCORE_KEY, "999.0");
    }

    public static void LoadMainScene()
    {
        SceneManager.ClearRegistrations();
        GameScenes.Register();
        Runtime.Current.LoadFirstScene(0);
    }

    private sealed class ErrorsOnly : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine("ERROR " + line);
        }
    }
}
