using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.UiDrawing;

namespace EndlessDrive.Desktop.Window;

/// <summary>A strip over the menu for a few seconds of real time: why a run could not be played.</summary>
internal sealed class ReplayNotice
{
    private const float ShownFor = 6f;
    private static readonly Color Back = new(0.62f, 0.1f, 0.1f, 0.92f);
    private string? message;
    private float shownAt;

    public void Show(string text)
    {
        message = text;
        shownAt = Time.realtimeSinceStartup;
    }

    public void Draw(TextPainter text)
    {
        if (message == null) return;
        // Real time of the engine now running: the menu's clock starts again at 0 when it is rebuilt.
        if (Time.realtimeSinceStartup < shownAt) shownAt = Time.realtimeSinceStartup;
        if (Time.realtimeSinceStartup - shownAt > ShownFor)
        {
            message = null;
            return;
        }
        var scale = UIRect.ScaleFactor;
        var box = new Rect(190, 140, 900, 40);
        Shapes2D.RoundedRect(Shapes2D.Px(box, scale), 10f * scale, Back.ToRl());
        text.DrawPlain(message, box, 18f, Color.White, TextAlign.Center, scale, bold: true);
    }
}
