using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.UiDrawing;
using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// What a player who starts the game a second time sees: a small window saying that the game is
/// already running on this data folder, instead of nothing at all. It closes on OK, Enter, Escape,
/// the window's close button, or by itself after a while; it honours --screenshot so that it can be
/// looked at. Without a display the console's line is all there is.
/// </summary>
internal static class FolderInUseWindow
{
    public const string Heading = "EndlessDrive is already running";
    private const int Width = 720, Height = 230;
    private const double ClosesAfterSeconds = 20;

    private static readonly Color Back = new(0.1f, 0.12f, 0.17f, 1f);
    private static readonly Color Button = new(0.23f, 0.73f, 0.42f, 1f);
    private static readonly Color Soft = new(0.8f, 0.84f, 0.9f, 1f);

    public static void Show(string folder, ScreenshotTaker shots)
    {
        if (DisplayCheck.Problem() != null) return;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, GameWindow.Title);
        }
        finally
        {
            // The check's connection was kept open until the window has its own.
            DisplayCheck.Release();
        }
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            using var fonts = FontSet.Load();
            using var text = new TextPainter(fonts);
            var lines = new[] { "on the data folder", Shorten(folder), "Close the other window first, or start this one with --data-dir and another folder." };
            var ok = new Rect(Width / 2f - 70, Height - 62, 140, 44);
            var started = Raylib.GetTime();
            var frames = 0;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() - started < ClosesAfterSeconds)
            {
                var mouse = Raylib.GetMousePosition();
                var overOk = mouse.X >= ok.x && mouse.X <= ok.x + ok.width && mouse.Y >= ok.y && mouse.Y <= ok.y + ok.height;
                if (Raylib.IsKeyPressed(KeyboardKey.Enter) || (overOk && Raylib.IsMouseButtonReleased(MouseButton.Left))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Back.ToRl());
                text.DrawPlain(Heading, new Rect(0, 18, Width, 34), 26f, Color.White, TextAlign.Center, 1f, bold: true);
                for (var i = 0; i < lines.Length; i++)
                    text.DrawPlain(lines[i], new Rect(10, 62 + i * 28, Width - 20, 26), i == 1 ? 17f : 16f, i == 1 ? Color.White : Soft, TextAlign.Center, 1f, bold: i == 1);
                Shapes2D.RoundedRect(Shapes2D.Px(ok, 1f), 10f, Button.ToRl());
                text.DrawPlain("OK", ok, 20f, Color.White, TextAlign.Center, 1f, bold: true);
                frames++;
                shots.AfterDraw(frames, Raylib.GetTime() - started);
                Raylib.EndDrawing();
                if (shots.Done) break;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>A long folder keeps its end, which names it.</summary>
    private static string Shorten(string folder) => folder.Length <= 70 ? folder : "…" + folder[^69..];
}
