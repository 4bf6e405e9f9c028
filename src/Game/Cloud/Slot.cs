namespace EndlessDrive.Game.Cloud;

/// <summary>One leaderboard entry: a player name and the score parsed from its key.</summary>
public readonly record struct Slot(string name, float value);

public delegate void LeaderboardCallback(Slot[] slots);
