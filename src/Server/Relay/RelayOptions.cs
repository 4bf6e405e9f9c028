namespace EndlessDrive.Server.Relay;

/// <summary>The relay's limits, from the "Relay" section of the server's settings.</summary>
public sealed class RelayOptions
{
    /// <summary>Longest nickname in characters; an empty or longer one is refused.</summary>
    public int MaxNameLength { get; set; } = 32;

    /// <summary>Longest template or method name in characters.</summary>
    public int MaxMethodLength { get; set; } = 64;

    /// <summary>Largest argument data of one creation or call, in bytes.</summary>
    public int MaxPayloadBytes { get; set; } = 4096;

    /// <summary>Largest players per room a client may ask for.</summary>
    public int MaxPlayersPerRoom { get; set; } = 8;

    /// <summary>Most creations and calls one player may keep buffered in a room.</summary>
    public int MaxBufferedPerPlayer { get; set; } = 512;

    /// <summary>
    /// Most bytes of buffered creations and calls this relay process keeps for all its players
    /// together; past it, new ones are refused with the reason until players leave.
    /// </summary>
    public long MaxBufferedBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>Most rooms this relay process keeps at once; past it, a join that needs a new room is refused with the reason.</summary>
    public int MaxRooms { get; set; } = 10_000;

    /// <summary>Seconds a client told it is being cut off has to close by itself before the relay ends the connection.</summary>
    public double CutOffSeconds { get; set; } = 2;

    /// <summary>Requests a client may send at once before the rate limit applies.</summary>
    public int Burst { get; set; } = 60;

    /// <summary>Requests per second a client may send in the long run.</summary>
    public double RequestsPerSecond { get; set; } = 30;

    /// <summary>The key every client must present; required (at least <see cref="MinSecretLength"/> characters) to listen beyond this machine.</summary>
    public string Secret { get; set; } = "";

    public const int MinSecretLength = 16;

    /// <summary>A Redis connection ("host:port") shared by several relay processes; empty: rooms live in this process only.</summary>
    public string Redis { get; set; } = "";

    /// <summary>Largest SignalR message the server reads, in bytes; a larger one ends the connection.</summary>
    public long MaxMessageBytes { get; set; } = 16 * 1024;
}
