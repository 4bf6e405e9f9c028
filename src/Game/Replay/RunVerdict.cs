namespace EndlessDrive.Game.Replay;

/// <summary>
/// What re-driving a run's file found, beside what the file claims. <see cref="Ok"/> is true only when
/// the file was read, is of this game's version, and the run driven again ended where the file says.
/// </summary>
public sealed record RunVerdict
{
    public bool Ok { get; init; }

    /// <summary>Plain words for the player or the operator: why the run was refused, or "The run is what it claims.".</summary>
    public string Reason { get; init; } = "";

    /// <summary>The game version that recorded the run ("" when the file could not be read that far).</summary>
    public string Version { get; init; } = "";

    /// <summary>The player's name as the file carries it; null when it carries none.</summary>
    public string? PlayerName { get; init; }

    public RunSeeds Seeds { get; init; }

    /// <summary>Kilometres driven when the run was driven again.</summary>
    public float Distance { get; init; }

    /// <summary>Coins picked up when the run was driven again.</summary>
    public int Coins { get; init; }

    /// <summary>Whether the run driven again ended in a crash.</summary>
    public bool Crashed { get; init; }

    /// <summary>Where the car stood at the end when the run was driven again.</summary>
    public Vector3 FinalPosition { get; init; }

    public float ClaimedDistance { get; init; }
    public int ClaimedCoins { get; init; }
    public bool ClaimedCrashed { get; init; }

    /// <summary>Frames driven again before the verdict.</summary>
    public int Frames { get; init; }

    public static RunVerdict Refused(string reason, string version = "") => new() { Ok = false, Reason = reason, Version = version };
}
