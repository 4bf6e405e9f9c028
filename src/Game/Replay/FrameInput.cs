namespace EndlessDrive.Game.Replay;

/// <summary>
/// What one frame of a run reads from outside: its real time step, the input frame as the game's
/// input layer saw it (pointer, keys, gamepad mapped onto keys, scroll, typed characters, window
/// size), whether the window had the focus, and the outside events of that frame.
/// </summary>
public sealed class FrameInput
{
    public float RealDelta;
    public readonly InputFrame Input = new();
    public bool Focused = true;

    /// <summary>A rewarded ad to continue was watched: the run goes on from this frame.</summary>
    public bool ContinueGranted;

    /// <summary>Puts this frame's input where the game reads it: the host's input frame and the window's focus.</summary>
    public void CopyTo(InputFrame target)
    {
        target.ScreenWidth = Input.ScreenWidth;
        target.ScreenHeight = Input.ScreenHeight;
        target.PointerPosition = Input.PointerPosition;
        target.PointerDown = Input.PointerDown;
        target.ScrollDelta = Input.ScrollDelta;
        target.KeysDown.Clear();
        foreach (var k in Input.KeysDown) target.KeysDown.Add(k);
        target.TypedChars.Clear();
        target.TypedChars.AddRange(Input.TypedChars);
    }
}
