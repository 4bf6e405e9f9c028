namespace EndlessDrive.Game;

public sealed class RaceSettings
{
    /// <summary>The relay's hub address (for a LAN: http://HOST:5480/race); empty: a relay on this machine, hosted by the first game window.</summary>
    [WebAddress]
    public string Url { get; set; } = "";
    /// <summary>The key of a relay on another machine (its Relay:Secret); set it through the environment or the command line.</summary>
    public string Secret { get; set; } = "";
    /// <summary>The loopback port of the relay the first window hosts and the others find.</summary>
    [WholeRange(1, 65535)]
    public int Port { get; set; } = 5480;
    /// <summary>Seconds a connection may take before the race gives up on it.</summary>
    public float ConnectSeconds { get; set; } = 10f;
}
