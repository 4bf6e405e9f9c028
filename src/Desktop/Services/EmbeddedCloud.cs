using System.Security.Cryptography;
using EndlessDrive.Game;
using EndlessDrive.Server;
using Microsoft.AspNetCore.Builder;

namespace EndlessDrive.Desktop.Services;

/// <summary>
/// The local cloud store inside the game's own process, on 127.0.0.1 and a free port, when no cloud
/// host is configured: the leaderboard then works on a machine with no account anywhere. Its secret
/// is made once per install and kept in the credential store (never logged); its SQLite file lives
/// in the data folder.
/// </summary>
internal sealed class EmbeddedCloud : IDisposable
{
    public const string SecretKey = "cloudStoreSecret";
    public const string DatabaseFile = "cloud.db";

    private readonly WebApplication app;
    private readonly string? temporaryDatabase;

    private EmbeddedCloud(WebApplication app, string address, string? temporaryDatabase)
    {
        this.app = app;
        Address = address;
        this.temporaryDatabase = temporaryDatabase;
    }

    public string Address { get; }

    /// <summary>Starts the store and points the settings at it, unless a cloud host is configured. Never stops the game.</summary>
    public static EmbeddedCloud? StartIfNeeded(CloudSettings settings, string dataFolder, bool persistent, string appVersion)
    {
        if (!string.IsNullOrWhiteSpace(settings.Url)) return null;
        string? temporary = persistent ? null : Path.Combine(Path.GetTempPath(), $"endlessdrive-cloud-{Environment.ProcessId}.db");
        var database = temporary ?? Path.Combine(dataFolder, DatabaseFile);
        try
        {
            var secret = Secret();
            var app = ServerHost.Build([], "http://127.0.0.1:0", new Dictionary<string, string?>
            {
                ["Cloud:Secret"] = secret,
                ["Cloud:DatabasePath"] = database,
                // The store's own version file names this build, so a fresh machine is up to date.
                ["Cloud:LatestVersion"] = appVersion,
                // Checking a run drives the game's headless world, which is one per process: never in the game's own.
                ["Cloud:VerifyRuns"] = "false",
                ["Logging:LogLevel:Default"] = "Warning",
            });
            app.StartAsync().GetAwaiter().GetResult();
            var address = ServerHost.Addresses(app).First();
            settings.Url = address;
            settings.Secret = secret;
            // A developer's build asks its own store, which names this build; a release asks only the
            // address it was released with, since its own store could never name a newer version.
            if (string.IsNullOrWhiteSpace(settings.VersionUrl) && !DesktopDevice.IsRelease) settings.VersionUrl = address + "/version.txt";
            Log.Info($"No cloud host is configured: the local cloud store runs at {address} (data: {database}).");
            return new EmbeddedCloud(app, address, temporary);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException
                                      or Microsoft.Data.Sqlite.SqliteException or System.Net.Sockets.SocketException)
        {
            Log.Error($"The local cloud store could not start ({e.GetBaseException().Message}); the leaderboard is not available in this session.");
            return null;
        }
    }

    /// <summary>The install's secret: made once and kept in the credential store, never replaced.</summary>
    private static string Secret()
    {
        static string Make() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // A credential file that could not be read is held as it was: this session's store runs on a secret of its own.
        if (Credentials.IsUnreadable(SecretKey)) return Make();
        var secret = Credentials.GetOrCreate(SecretKey, Make);
        Credentials.Save();
        return secret;
    }

    public void Dispose()
    {
        try
        {
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(3));
            app.StopAsync(patience.Token).GetAwaiter().GetResult();
            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or IOException)
        {
            Log.Error($"The local cloud store did not stop cleanly: {e.Message}");
        }
        if (temporaryDatabase == null) return;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var file in new[] { temporaryDatabase, temporaryDatabase + "-wal", temporaryDatabase + "-shm" })
        {
            try { File.Delete(file); }
            catch (IOException) { /* left in the temporary folder */ }
        }
    }
}
