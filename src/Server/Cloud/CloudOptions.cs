namespace EndlessDrive.Server.Cloud;

/// <summary>The cloud store's settings, from the "Cloud" section of the server's configuration.</summary>
public sealed class CloudOptions
{
    public const string Section = "Cloud";

    /// <summary>The shortest secret the store accepts before it listens beyond this machine.</summary>
    public const int MinSecretLength = 20;

    /// <summary>False leaves the cloud store out of the host (the relay may run alone).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The credential every request carries as <c>auth</c>. Empty: any request from this machine is served.</summary>
    public string Secret { get; set; } = "";

    /// <summary>The SQLite file that holds the tree (created when absent).</summary>
    public string DatabasePath { get; set; } = "endlessdrive-cloud.db";

    /// <summary>The largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>The newest published game version, served as /version.txt; empty serves no version file.</summary>
    public string LatestVersion { get; set; } = "";

    /// <summary>
    /// True: a board entry ("Leaderboard", "Daily") is taken only when the run stored for its name and
    /// score drives again to that score. On for the standalone store; the store the game starts for
    /// itself turns it off (checking a run needs the game's headless world, one per process).
    /// </summary>
    public bool VerifyRuns { get; set; } = true;

    /// <summary>The game version whose runs are checked; empty takes <see cref="LatestVersion"/>.</summary>
    public string RunVersion { get; set; } = "";

    /// <summary>How long one run's check may take, in seconds, before the entry is refused.</summary>
    public double RunCheckSeconds { get; set; } = 20;

    /// <summary>How many checks may wait for the checker; a write past them is told it is busy (503).</summary>
    public int RunCheckQueue { get; set; } = 16;

    /// <summary>The largest run's file a check reads, in bytes.</summary>
    public int MaxRunBytes { get; set; } = 512 * 1024;

    public static CloudOptions From(IConfiguration configuration)
    {
        var options = new CloudOptions();
        configuration.GetSection(Section).Bind(options);
        return options;
    }
}
