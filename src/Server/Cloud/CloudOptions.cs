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

    public static CloudOptions From(IConfiguration configuration)
    {
        var options = new CloudOptions();
        configuration.GetSection(Section).Bind(options);
        return options;
    }
}
