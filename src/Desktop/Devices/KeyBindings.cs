using Raylib_cs;

namespace EndlessDrive.Desktop.Devices;

/// <summary>The default bindings, in one table: keyboard keys and gamepad buttons onto the game's keys.</summary>
internal static class KeyBindings
{
    public static readonly (KeyboardKey From, Key To)[] Keyboard =
    [
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.A, Key.A), (KeyboardKey.D, Key.D), (KeyboardKey.W, Key.W), (KeyboardKey.S, Key.S),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2), (KeyboardKey.F3, Key.F3), (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3),
        (KeyboardKey.Four, Key.D4), (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7),
        (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Kp0, Key.D0), (KeyboardKey.Kp1, Key.D1), (KeyboardKey.Kp2, Key.D2), (KeyboardKey.Kp3, Key.D3),
        (KeyboardKey.Kp4, Key.D4), (KeyboardKey.Kp5, Key.D5), (KeyboardKey.Kp6, Key.D6), (KeyboardKey.Kp7, Key.D7),
        (KeyboardKey.Kp8, Key.D8), (KeyboardKey.Kp9, Key.D9),
        (KeyboardKey.P, Key.P), (KeyboardKey.R, Key.R), (KeyboardKey.H, Key.H), (KeyboardKey.C, Key.C),
    ];

    public static readonly (GamepadButton From, Key To)[] Gamepad =
    [
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.RightFaceDown, Key.Enter),
        (GamepadButton.MiddleRight, Key.P),
    ];

    private static readonly Dictionary<KeyboardKey, Key> ByKeyboardKey = Keyboard.ToDictionary(b => b.From, b => b.To);

    /// <summary>Adds the game's key for a window key that was pressed, if the game has one.</summary>
    public static void AddPressed(HashSet<Key> pressed, KeyboardKey key)
    {
        if (ByKeyboardKey.TryGetValue(key, out var to)) pressed.Add(to);
    }

    /// <summary>How far the left stick must lean before it counts as a held steering key.</summary>
    public const float StickThreshold = 0.35f;
}
