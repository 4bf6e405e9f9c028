namespace EndlessDrive.Game.Replay;

/// <summary>
/// Frames as bytes: each frame says with one byte of flags what changed since the frame before, and
/// only that follows. Time steps on the frame clock's grid and whole-pixel pointer positions are
/// small differences; anything else is written as its exact bits. The reader keeps the same state
/// as the writer, so a frame is decoded to exactly what was recorded.
/// </summary>
internal static class FrameCodec
{
    public const byte TimeChanged = 0x01, PointerMoved = 0x02, PointerDown = 0x04, KeysChanged = 0x08, Focused = 0x10,
        ScreenChanged = 0x20, Extra = 0x40, Unknown = 0x80;

    public const byte ExtraScroll = 0x01, ExtraTyped = 0x02, ExtraContinue = 0x04, ExtraUnknown = 0xF8;

    /// <summary>The highest key the game knows; a recorded key beyond it is damage.</summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>The state both sides keep between frames.</summary>
    public struct State
    {
        public float Delta;
        public int DeltaTicks;
        public float X, Y;
        public int WholeX, WholeY;
        public ulong Keys;
        public int Width, Height;

        public static State At(RunStart start) => new() { Width = start.ScreenWidth, Height = start.ScreenHeight };
    }

    public static ulong KeyMask(HashSet<Key> keys)
    {
        ulong mask = 0;
        foreach (var k in keys)
            if ((int)k is >= 0 and < 64) mask |= 1UL << (int)k;
        return mask;
    }
}
