using Raylib_cs;

namespace EndlessDrive.Desktop.Devices;

/// <summary>
/// Reads the window's devices into the one touch-shaped frame the game reads: the left mouse button
/// held is the touch, keys and the gamepad map through <see cref="KeyBindings"/>.
/// </summary>
internal sealed class InputReader
{
    private const int Pad = 0;

    /// <summary>
    /// Fills the frame. With <paramref name="readPointer"/> false the pointer is left as it was, for a
    /// driver that moves it itself (a click is a press one frame and a release at the same place the next).
    /// </summary>
    public void Read(InputFrame frame, bool readPointer = true)
    {
        frame.ScreenWidth = Raylib.GetScreenWidth();
        frame.ScreenHeight = Raylib.GetScreenHeight();
        if (readPointer)
        {
            frame.PointerPosition = Raylib.GetMousePosition();
            frame.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        frame.ScrollDelta = Raylib.GetMouseWheelMove();

        frame.KeysDown.Clear();
        foreach (var (from, to) in KeyBindings.Keyboard)
            if (Raylib.IsKeyDown(from)) frame.KeysDown.Add(to);
        // The window's queue of presses keeps a tap that was let go before this frame sampled the keys.
        frame.KeysPressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            KeyBindings.AddPressed(frame.KeysPressed, (KeyboardKey)k);
        if (Raylib.IsGamepadAvailable(Pad)) ReadGamepad(frame);
        // Alt+Enter belongs to the window (fullscreen), not to the focused button.
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            frame.KeysDown.Remove(Key.Enter);
            frame.KeysPressed.Remove(Key.Enter);
        }

        frame.TypedChars.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF)
            {
                frame.TypedChars.Add((char)c);
                continue;
            }
            var v = c - 0x10000;
            frame.TypedChars.Add((char)(0xD800 + (v >> 10)));
            frame.TypedChars.Add((char)(0xDC00 + (v & 0x3FF)));
        }
    }

    private static void ReadGamepad(InputFrame frame)
    {
        foreach (var (from, to) in KeyBindings.Gamepad)
            if (Raylib.IsGamepadButtonDown(Pad, from)) frame.KeysDown.Add(to);
        var x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        if (x < -KeyBindings.StickThreshold) frame.KeysDown.Add(Key.Left);
        else if (x > KeyBindings.StickThreshold) frame.KeysDown.Add(Key.Right);
        // Up and down move the focus over the buttons of a menu; the stick's y is down-positive.
        var y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        if (y < -KeyBindings.StickThreshold) frame.KeysDown.Add(Key.Up);
        else if (y > KeyBindings.StickThreshold) frame.KeysDown.Add(Key.Down);
    }
}
