using System.Runtime.InteropServices;
using EndlessDrive.Desktop.Services;

namespace EndlessDrive.Desktop.Startup;

/// <summary>
/// The folder the game writes to: prefs.json, credentials.json (owner-only) and endlessdrive.log.
/// One game at a time owns it: opening takes the folder's lock before anything else is touched, so
/// a second game on the same folder is refused instead of overwriting the first one's coins. On the
/// player's own folder (no --data-dir) the second window plays with a profile of its own inside it. Opening
/// also sets up the log (console first, so that even a failure here is reported) and the two stores,
/// which write in the background. A folder that cannot be written leaves the game on in-memory
/// stores; it never stops it.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    public const string PrefsFile = "prefs.json";
    public const string CredentialsFile = "credentials.json";
    public const string LogFile = "endlessdrive.log";

    /// <summary>How long the last save on the way out may take before the game gives up on it.</summary>
    private static readonly TimeSpan LastSave = TimeSpan.FromSeconds(5);

    private readonly FileLogSink? fileLog;
    private readonly FolderLock? folderLock;

    private readonly bool persistent;

    private DataFolder(string path, FileLogSink? fileLog, FolderLock? folderLock, bool persistent)
    {
        Path = path;
        this.persistent = persistent;
        this.fileLog = fileLog;
        this.folderLock = folderLock;
        if (folderLock == null) return;
        // A game ended by the system (a terminal closed, logging off, SIGTERM, Ctrl+C) does not
        // unwind to Dispose: what is pending is written first, then the system's ending goes on.
        // Another handler of the signal (a web host's) may hold that ending back; the game is then
        // asked to quit, so that it leaves through its frame loop all the same.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            if (signal == PosixSignal.SIGHUP && OperatingSystem.IsWindows()) continue;
            signals.Add(PosixSignalRegistration.Create(signal, context =>
            {
                Log.Info(WritePending()
                    ? $"EndlessDrive was told to stop ({context.Signal}); everything is saved."
                    : $"EndlessDrive was told to stop ({context.Signal}); the last changes could not be saved in time.");
                Application.Quit();
            }));
        }
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    private readonly List<PosixSignalRegistration> signals = [];

    /// <summary>Waits for what is pending to be written; false when that did not happen in time.</summary>
    private static bool WritePending() => Prefs.Store.Flush(LastSave) & Credentials.Store.Flush(LastSave);

    private static void OnProcessExit(object? sender, EventArgs e) => WritePending();

    public string Path { get; }

    /// <summary>False when the game runs on in-memory or read-only stores (nothing will be saved).</summary>
    public bool Persistent => persistent;

    public static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return string.IsNullOrEmpty(root) ? "" : System.IO.Path.Combine(root, "EndlessDrive");
    }

    /// <summary>How many windows may play at once on the player's own folder, each with its own profile.</summary>
    public const int MostPlayers = 4;

    /// <summary>The profile of another window's player: a folder inside the player's own.</summary>
    public static string PlayerPath(string folder, int player) => System.IO.Path.Combine(folder, $"player{player}");

    /// <summary>The folder opened, or null (after saying why on the console) when another game owns it.</summary>
    public static DataFolder? Open(string? requested)
    {
        Log.ClearSinks();
        Log.AddSink(new ConsoleLogSink());
        var path = requested ?? DefaultPath();
        FileLogSink? sink = null;
        FolderLock? held = null;
        try
        {
            if (path.Length == 0) throw new IOException("the user's data folder is not known on this system");
            Prepare(path);
            try
            {
                held = FolderLock.TryAcquire(path);
                // A second window on the player's own folder (two players racing on one machine) plays
                // with a profile of its own beside it, so neither ever writes over the other's coins.
                for (var player = 2; held == null && requested == null && player <= MostPlayers; player++)
                {
                    var own = PlayerPath(path, player);
                    Prepare(own);
                    held = FolderLock.TryAcquire(own);
                    if (held == null) continue;
                    Log.Info($"Another EndlessDrive is running on '{path}'; this window plays as player {player}, with its own coins and settings.");
                    path = own;
                }
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && Directory.Exists(path))
            {
                // A folder that can be read but not written: the saved values are played, nothing is written.
                return OpenReadOnly(path, e);
            }
            if (held == null)
            {
                Log.Error($"Another EndlessDrive is already running on the data folder '{path}'. Close it first, " +
                          "or start this one with --data-dir and another folder. Nothing was changed.");
                return null;
            }
            StoreFiles.RemoveLeftovers(path, PrefsFile, CredentialsFile);
            sink = OpenLog(path);
            Prefs.Store = PreferenceStore.Open(System.IO.Path.Combine(path, PrefsFile), StoreOptions.ForPreferences);
            Credentials.Store = OpenCredentials(path, readOnly: false);
            Log.Info($"Data folder: {path}");
            SayIfPasswordUnreadable(path);
            return new DataFolder(path, sink, held, persistent: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (sink != null)
            {
                Log.RemoveSink(sink);
                sink.Dispose();
            }
            held?.Dispose();
            Log.Error($"Cannot use the data folder '{path}': {e.Message}");
            Prefs.Store = PreferenceStore.InMemory();
            Credentials.Store = PreferenceStore.InMemory();
            Log.Info("Preferences and credentials are kept in memory for this session; nothing will be saved.");
            return new DataFolder(path, null, null, persistent: false);
        }
    }

    private static DataFolder OpenReadOnly(string path, Exception why)
    {
        var options = StoreOptions.ForPreferences with { ReadOnly = true };
        try
        {
            Prefs.Store = PreferenceStore.Open(System.IO.Path.Combine(path, PrefsFile), options);
            Log.Error($"The data folder '{path}' can be read but not written ({why.Message}). The game plays with what is saved there " +
                      $"({Prefs.GetInt("coins").ToString(System.Globalization.CultureInfo.InvariantCulture)} coins), and nothing is saved this session.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The preferences in '{path}' cannot be read either ({e.Message}); the game starts without them.");
            Prefs.Store = PreferenceStore.InMemory();
        }
        Credentials.Store = OpenCredentials(path, readOnly: true);
        Log.Info($"Data folder (read only): {path}");
        SayIfPasswordUnreadable(path);
        return new DataFolder(path, null, null, persistent: false);
    }

    /// <summary>The log file; a folder that takes no log (a log file that cannot be opened) still plays, logging to the console.</summary>
    private static FileLogSink? OpenLog(string path)
    {
        try
        {
            var sink = new FileLogSink(System.IO.Path.Combine(path, LogFile));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The log file {System.IO.Path.Combine(path, LogFile)} cannot be written ({e.Message}); this session logs to the console only.");
            return null;
        }
    }

    /// <summary>The credential store; one that cannot be opened at all (a file of another user) never stops the preferences.</summary>
    private static PreferenceStore OpenCredentials(string path, bool readOnly)
    {
        var file = System.IO.Path.Combine(path, CredentialsFile);
        try
        {
            return CredentialFile.Open(file, CredentialProtection.ForThisPlatform(), readOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The credential file {file} cannot be used ({e.Message}); the cloud password is kept in memory for this session. The preferences are saved as usual.");
            return PreferenceStore.InMemory();
        }
    }

    /// <summary>The key of the cloud password in the credential store.</summary>
    public const string PasswordKey = "password";

    /// <summary>
    /// A password that could not be read is never replaced behind the player's back: the log keeps
    /// the account's name, so that the account can be recovered with the old file.
    /// </summary>
    private static void SayIfPasswordUnreadable(string path)
    {
        if (!Credentials.IsUnreadable(PasswordKey)) return;
        var name = Prefs.GetString("username");
        Log.Error($"The cloud password could not be read from {System.IO.Path.Combine(path, CredentialsFile)}; the file is kept as it was. " +
                  (name.Length > 0 ? $"The leaderboard account is '{new string(name.Select(c => char.IsControl(c) ? '?' : c).ToArray())}'. " : "No leaderboard name is saved. ") +
                  "No new password is made until the player agrees on the leaderboard screen.");
    }

    /// <summary>Creates the folder, private to the user when we create it.</summary>
    private static void Prepare(string path)
    {
        if (Directory.Exists(path)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Writes what is still unsaved (waiting a little if the disk is failing), closes the log, then frees the folder.</summary>
    public void Dispose()
    {
        foreach (var signal in signals) signal.Dispose();
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Prefs.Store.Close(LastSave);
        Credentials.Store.Close(LastSave);
        if (fileLog != null)
        {
            Log.RemoveSink(fileLog);
            fileLog.Dispose();
        }
        folderLock?.Dispose();
    }
}
