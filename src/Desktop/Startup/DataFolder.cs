namespace EndlessDrive.Desktop.Startup;

/// <summary>
/// The folder the game writes to: prefs.json, credentials.json (owner-only) and endlessdrive.log.
/// Opening it also sets up the log (console first, so that even a failure here is reported) and the
/// two stores. A folder that cannot be written leaves the game on in-memory stores; it never stops it.
/// </summary>
internal sealed class DataFolder : IDisposable
{
    public const string PrefsFile = "prefs.json";
    public const string CredentialsFile = "credentials.json";
    public const string LogFile = "endlessdrive.log";

    private readonly FileLogSink? fileLog;

    private DataFolder(string path, FileLogSink? fileLog)
    {
        Path = path;
        this.fileLog = fileLog;
    }

    public string Path { get; }

    /// <summary>False when the game runs on in-memory stores (nothing will be saved).</summary>
    public bool Persistent => fileLog != null;

    public static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        return string.IsNullOrEmpty(root) ? "" : System.IO.Path.Combine(root, "EndlessDrive");
    }

    public static DataFolder Open(string? requested)
    {
        Log.ClearSinks();
        Log.AddSink(new ConsoleLogSink());
        var path = requested ?? DefaultPath();
        FileLogSink? sink = null;
        try
        {
            if (path.Length == 0) throw new IOException("the user's data folder is not known on this system");
            Prepare(path);
            sink = new FileLogSink(System.IO.Path.Combine(path, LogFile));
            Log.AddSink(sink);
            Prefs.Store = PreferenceStore.Open(System.IO.Path.Combine(path, PrefsFile));
            var credentials = System.IO.Path.Combine(path, CredentialsFile);
            // A secret file left readable by others is closed up before it is read.
            if (File.Exists(credentials) && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(credentials, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Credentials.Store = PreferenceStore.Open(credentials, ownerOnly: true);
            Log.Info($"Data folder: {path}");
            return new DataFolder(path, sink);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (sink != null)
            {
                Log.RemoveSink(sink);
                sink.Dispose();
            }
            Log.Error($"Cannot use the data folder '{path}': {e.Message}");
            Prefs.Store = PreferenceStore.InMemory();
            Credentials.Store = PreferenceStore.InMemory();
            Log.Info("Preferences and credentials are kept in memory for this session; nothing will be saved.");
            return new DataFolder(path, null);
        }
    }

    /// <summary>Creates the folder (private to the user when we create it) and proves it can be written.</summary>
    private static void Prepare(string path)
    {
        if (!Directory.Exists(path))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var probe = System.IO.Path.Combine(path, ".write-test");
        File.WriteAllText(probe, "ok");
        File.Delete(probe);
    }

    /// <summary>Writes what is still unsaved and closes the log file.</summary>
    public void Dispose()
    {
        Prefs.Save();
        Credentials.Save();
        if (fileLog == null) return;
        Log.RemoveSink(fileLog);
        fileLog.Dispose();
    }
}
