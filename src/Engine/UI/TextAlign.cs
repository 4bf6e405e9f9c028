namespace EndlessDrive.Engine;

/// <summary>Where a label sets its text inside its rectangle.</summary>
public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
