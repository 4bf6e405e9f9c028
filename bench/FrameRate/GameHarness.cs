using EndlessDrive.Desktop.Services;
using EndlessDrive.Engine;
using EndlessDrive.Game;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.FrameRate;

/// <summary>
/// The game as the executable starts it, but on in-memory stores (the benchmark must not touch the
/// player's saved data) and with the automatic player set to drive and never crash on purpose.
/// </summary>
internal static class GameHarness
{
    public static readonly BotSettings Bot = new() { CrashAfterSeconds = 0, AfterCrash = BotAfterCrash.Restart };

    public static void Prepare()
    {
        Runtime.Reset();
        Log.ClearSinks();
        // The game's own chatter would drown the figures; errors still show.
        Log.AddSink(new ErrorsOnly());
        Prefs.Store = PreferenceStore.InMemory();
        Credentials.Store = PreferenceStore.InMemory();
        ClassWide.Reset(new GameSettings { Bot = Bot });
        Application.Device = new DesktopDevice();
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
