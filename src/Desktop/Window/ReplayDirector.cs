using EndlessDrive.Game;
using EndlessDrive.Game.Replay;
using EndlessDrive.Game.Scenes;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// Switches the window between the game and a replay, between two frames. A replay runs on a fresh
/// engine with stores in memory, so nothing it does (coins picked up, a best distance) reaches the
/// player's data; back in the menu the player's own stores, settings and run recording return.
/// </summary>
internal sealed class ReplayDirector(FrameBody body, GameSettings settings, string version, RunLibrary? library)
{
    /// <summary>The frame body it switches; a window opened again (another anti-aliasing) brings a new one.</summary>
    public FrameBody Body { get; set; } = body;

    private PreferenceStore? keptPrefs;
    private PreferenceStore? keptCredentials;

    /// <summary>Records the runs of the game from here on; the class-wide reset forgets it, so it is called after each.</summary>
    public void RecordRuns()
    {
        LiveRun.Attach(run => library?.Save(run), library);
    }

    /// <summary>Plays a run's file, or tells why it cannot and stays in the menu.</summary>
    public void PlayFile(string path)
    {
        var run = RunLibrary.Load(path);
        if (run == null)
        {
            Body.Notify($"The run {Path.GetFileName(path)} cannot be played: the file is missing or damaged (see the log).");
            return;
        }
        Play(run);
    }

    public void Play(RunRecording run)
    {
        if (run.Version != version)
        {
            var why = $"This run was recorded by version {run.Version} of the game; this is version {version}, which cannot replay it.";
            Log.Info("Replay refused: " + why);
            Body.Notify(why);
            return;
        }
        LiveRun.EndNow();
        if (keptPrefs == null)
        {
            // The player's own stores wait aside; what the last frames changed is written first.
            keptPrefs = Prefs.Store;
            keptCredentials = Credentials.Store;
            keptPrefs.Flush(TimeSpan.FromSeconds(2));
            keptCredentials.Flush(TimeSpan.FromSeconds(2));
        }
        Runtime.Reset();
        Prefs.Store = PreferenceStore.InMemory();
        Credentials.Store = PreferenceStore.InMemory();
        ClassWide.Reset(ReplayWorld.Settings);
        Application.targetFrameRate = FrameRate.TARGET;
        Body.Replay = new ReplayScreen(new ReplayWorld(run));
        Log.Info($"Replaying a run of {run.FrameCount} frames.");
    }

    /// <summary>Between frames: a run the player asked to watch, or the way back from a replay.</summary>
    public void AfterFrame()
    {
        if (LiveRun.WatchRequested is { } run)
        {
            LiveRun.WatchRequested = null;
            Play(run);
            return;
        }
        if (Body.Replay is { BackToMenu: true }) ToMenu();
    }

    /// <summary>The game closes: the player's own stores are put back, so the last save on the way out is theirs.</summary>
    public void Leave()
    {
        if (keptPrefs != null) Prefs.Store = keptPrefs;
        if (keptCredentials != null) Credentials.Store = keptCredentials;
        keptPrefs = keptCredentials = null;
    }

    private void ToMenu()
    {
        Body.Replay = null;
        Runtime.Reset();
        Leave();
        ClassWide.Reset(settings);
        RecordRuns();
        SceneManager.ClearRegistrations();
        GameScenes.Register();
        Runtime.Current.LoadFirstScene(0);
    }
}
