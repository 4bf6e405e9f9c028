namespace EndlessDrive.Game;

/// <summary>The frame rate the game asks for; the steering keys are tuned to it.</summary>
public static class FrameRate
{
    public const int TARGET = 120;
}
