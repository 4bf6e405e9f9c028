namespace EndlessDrive.Game.Driving;

public sealed partial class MyCar
{
    /// <summary>
    /// A held steering key counts as a drag across this many screen widths per second at the game's
    /// 120 frames per second, like a brisk drag.
    /// </summary>
    public const float KEY_DRAG_SCREENS_PER_SECOND = 1.1f;

    /// <summary>
    /// The key's drag is the same number of pixels every frame: the car already multiplies the drag
    /// by the frame time, so the car slides equally fast at any frame rate. At least 11 pixels, so a
    /// held key clears the steering hint in a small window too.
    /// </summary>
    public static float KeyDragPixelsPerFrame =>
        MathF.Max(Screen.width * KEY_DRAG_SCREENS_PER_SECOND / FrameRate.TARGET, TIP_SWIPE_PIXELS + 1f);

    /// <summary>
    /// Reads the horizontal finger movement of this frame. A finger that rests after a drag keeps the
    /// last movement. Keys feed the same value as a moving touch; a real touch wins over the keys.
    /// </summary>
    private void ReadTouch()
    {
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Moved) deltaTouch = touch.deltaPosition.X;
            return;
        }
        var keys = KeySteering();
        deltaTouch = keys * KeyDragPixelsPerFrame;
    }

    /// <summary>+1 while only right is held, -1 while only left is held, else 0.</summary>
    private static int KeySteering()
    {
        var right = Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1 : 0;
        var left = Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1 : 0;
        return right - left;
    }
}
