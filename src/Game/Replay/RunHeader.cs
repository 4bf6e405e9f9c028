namespace EndlessDrive.Game.Replay;

/// <summary>How the run stood when the car set off: what its first frame needs besides its input.</summary>
public sealed record RunStart
{
    public ClockState Clock { get; init; }

    /// <summary>The chosen car's number in the shop, for its looks.</summary>
    public int CarNumber { get; init; }

    /// <summary>The price of the chosen car, which sets how hard it pulls.</summary>
    public int CarPrice { get; init; }

    public float BoostMultiplier { get; init; } = 1f;

    /// <summary>The player's steering sensitivity setting.</summary>
    public float Sensitivity { get; init; } = 1f;

    /// <summary>The run was bought one-hit protection.</summary>
    public bool Protection { get; init; }

    /// <summary>The build shows phone ads: a crash then draws whether an interstitial follows.</summary>
    public bool MobileAds { get; init; }

    /// <summary>How many models the traffic is dressed from (a traffic car draws one).</summary>
    public int CarModels { get; init; }

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}

/// <summary>Where the run ended, as the game that drove it saw it.</summary>
public readonly record struct RunOutcome(float Distance, int Coins, bool Crashed, Vector3 Position)
{
    /// <summary>The same to the last bit: a replay is the run or it is not.</summary>
    public bool SameAs(RunOutcome other) =>
        BitConverter.SingleToInt32Bits(Distance) == BitConverter.SingleToInt32Bits(other.Distance) && Coins == other.Coins &&
        Crashed == other.Crashed && BitConverter.SingleToInt32Bits(Position.X) == BitConverter.SingleToInt32Bits(other.Position.X) &&
        BitConverter.SingleToInt32Bits(Position.Y) == BitConverter.SingleToInt32Bits(other.Position.Y) &&
        BitConverter.SingleToInt32Bits(Position.Z) == BitConverter.SingleToInt32Bits(other.Position.Z);
}

/// <summary>One recorded run: who and what recorded it, how it started, what it claims, and its frames.</summary>
public sealed record RunRecording
{
    public string Version { get; init; } = "";
    public string? PlayerName { get; init; }
    public RunSeeds Seeds { get; init; }
    public RunStart Start { get; init; } = new();
    public RunOutcome Claimed { get; init; }
    public int FrameCount { get; init; }

    /// <summary>The frames, encoded as <see cref="FrameCodec"/> writes them.</summary>
    public byte[] Frames { get; init; } = [];
}
