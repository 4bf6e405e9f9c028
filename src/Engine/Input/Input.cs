namespace EndlessDrive.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(TouchPhase phase, Vector2 position, Vector2 deltaPosition);

/// <summary>Keys the game reads; the desktop maps its keyboard onto these.</summary>
public enum Key
{
    None, Left, Right, Up, Down, A, D, W, S, Space, Enter, Escape, Backspace, Tab, F1, F2, F3, F12,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, P, R, H, C,
}

/// <summary>
/// One frame of input as the host saw it. Positions are in screen pixels with y down, as windows
/// report them; a touch's horizontal movement is in pixels since the last frame.
/// </summary>
public sealed class InputFrame
{
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public Vector2 PointerPosition;
    public bool PointerDown;
    public float ScrollDelta;
    public readonly HashSet<Key> KeysDown = new();

    /// <summary>
    /// Keys whose press began since the last frame, also when they were let go again before it
    /// (a tap shorter than a frame at a low frame rate); held keys need not be listed here.
    /// </summary>
    public readonly HashSet<Key> KeysPressed = new();
    public readonly List<char> TypedChars = new();
}

/// <summary>
/// Touch-shaped input: on the desktop the left mouse button held is one touch. Hosts (the window, the
/// test host, the automatic player) write <see cref="InputFrame"/>s; game code reads this class.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> Down = new();
    private static readonly HashSet<Key> PreviouslyDown = new();
    private static readonly HashSet<Key> Pressed = new();
    private static bool pointerDown;
    private static bool pointerWasDown;
    private static Vector2 pointer;
    private static Vector2 pointerDelta;
    private static readonly List<char> Typed = new();

    public static int touchCount => pointerDown || pointerWasDown ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || touchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        TouchPhase phase;
        if (pointerDown && !pointerWasDown) phase = TouchPhase.Began;
        else if (!pointerDown) phase = TouchPhase.Ended;
        else if (pointerDelta != Vector2.Zero) phase = TouchPhase.Moved;
        else phase = TouchPhase.Stationary;
        return new Touch(phase, pointer, pointerDelta);
    }

    public static Vector2 mousePosition => pointer;
    public static bool pointerHeld => pointerDown;
    public static bool pointerPressedThisFrame => pointerDown && !pointerWasDown;
    public static bool pointerReleasedThisFrame => !pointerDown && pointerWasDown;
    public static float scrollDelta { get; private set; }

    // A tap that began and ended between two frames reads as held for the one frame it lands in, so
    // it is pressed once, then released once, like any short press.
    public static bool GetKey(Key k) => Down.Contains(k);
    public static bool GetKeyDown(Key k) => Pressed.Contains(k);
    public static bool GetKeyUp(Key k) => !Down.Contains(k) && PreviouslyDown.Contains(k);
    public static IReadOnlyList<char> typedCharacters => Typed;

    /// <summary>Takes the host's frame of input; called by the frame loop before anything else.</summary>
    public static void Apply(InputFrame frame)
    {
        Screen.width = frame.ScreenWidth;
        Screen.height = frame.ScreenHeight;
        pointerWasDown = pointerDown;
        pointerDelta = pointerDown && frame.PointerDown ? frame.PointerPosition - pointer : Vector2.Zero;
        pointer = frame.PointerPosition;
        pointerDown = frame.PointerDown;
        scrollDelta = frame.ScrollDelta;
        PreviouslyDown.Clear();
        foreach (var k in Down) PreviouslyDown.Add(k);
        Down.Clear();
        Pressed.Clear();
        foreach (var k in frame.KeysDown)
        {
            Down.Add(k);
            if (!PreviouslyDown.Contains(k)) Pressed.Add(k);
        }
        foreach (var k in frame.KeysPressed)
        {
            Down.Add(k);
            Pressed.Add(k);
        }
        Typed.Clear();
        Typed.AddRange(frame.TypedChars);
    }

    internal static void Reset()
    {
        Down.Clear();
        PreviouslyDown.Clear();
        Pressed.Clear();
        pointerDown = pointerWasDown = false;
        pointer = pointerDelta = Vector2.Zero;
        Typed.Clear();
        scrollDelta = 0f;
    }
}
