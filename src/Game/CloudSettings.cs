namespace EndlessDrive.Game;

/// <summary>
/// Where the cloud is. An empty Url lets the desktop start its own local store on loopback and fill
/// these in. The secret never has a value in a committed file: set it through the environment
/// (ENDLESSDRIVE_Cloud__Secret) or the command line.
/// </summary>
public sealed class CloudSettings
{
    /// <summary>The database host ("name.example.com"); a leading "http://" selects plain HTTP for a local or test host.</summary>
    [WebAddress(HostAlone = true)]
    public string Url { get; set; } = "";
    public string Secret { get; set; } = "";
    /// <summary>The address of the version file; empty with an embedded store means the store's own.</summary>
    [WebAddress]
    public string VersionUrl { get; set; } = "";
    /// <summary>The store page the update notice opens and the promo screen's invitation names.</summary>
    public string StoreUrl { get; set; } = "";
}
