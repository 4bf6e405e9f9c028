using EndlessDrive.Desktop.Rendering;

namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>
/// A strip across the top of the screen while the player's progress is not reaching the disk: a
/// save that failed (a full disk) and is being tried again, or a data folder that cannot be used
/// at all. It goes away by itself once a save succeeds. Drawn over the game; it takes no input.
/// </summary>
internal sealed class SaveNotice(TextPainter text)
{
    public const string Failing = "Your progress cannot be saved right now (is the disk full?). The game keeps trying.";
    public const string NotSaving = "Your progress is not saved this session: the data folder cannot be written.";

    private static readonly Color Back = new(0.62f, 0.1f, 0.1f, 0.92f);

    /// <summary>What the strip says now, or null when saving is well.</summary>
    public static string? Message()
    {
        if (Prefs.Store.InMemoryOnly) return NotSaving;
        return Prefs.Store.LastWriteFailed || Credentials.Store.LastWriteFailed ? Failing : null;
    }

    public void Draw()
    {
        if (Message() is not { } message) return;
        var scale = UIRect.ScaleFactor;
        // Under the title, between the coin balance and the settings button.
        var box = new Rect(250, 94, 780, 32);
        Shapes2D.RoundedRect(Shapes2D.Px(box, scale), 9f * scale, Back.ToRl());
        text.DrawPlain(message, box, 16f, Color.White, TextAlign.Center, scale, bold: true);
    }
}
