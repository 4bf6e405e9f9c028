namespace EndlessDrive.Game.Shell;

/// <summary>
/// On the open keypad the number keys type digits as the keypad's buttons do, and the display shows
/// the last digits typed; the text is rebuilt only when the typed digits change.
/// </summary>
public sealed class KeypadKeys : Component
{
    private static readonly Key[] Digits = [Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9];
    public const int SHOWN_DIGITS = 4;

    public GameManager gm = null!;
    public Label display = null!;
    private string? shown;

    protected override void Update()
    {
        for (var d = 0; d < Digits.Length; d++)
            if (Input.GetKeyDown(Digits[d])) gm.OnPromoNumberPressed(d);
        if (ReferenceEquals(shown, gm.garage.allPressedNumbers)) return;
        shown = gm.garage.allPressedNumbers;
        display.text = Shown(shown);
    }

    /// <summary>The last four digits typed, with dashes for the places still empty.</summary>
    public static string Shown(string typed)
    {
        var tail = typed.Length > SHOWN_DIGITS ? typed[^SHOWN_DIGITS..] : typed;
        return string.Join(' ', tail.PadRight(SHOWN_DIGITS, '–').ToCharArray());
    }
}
