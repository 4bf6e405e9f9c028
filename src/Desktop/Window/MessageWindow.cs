using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.UiDrawing;
using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// A small window with a heading, a few lines and OK, for what stops the game before its own window
/// opens: a player who double-clicked sees why instead of nothing at all. It closes on OK, Enter,
/// Escape, the window's close button, or by itself after a while; it honours --screenshot so that
/// it can be looked at. Without a display the console's line is all there is.
/// </summary>
internal static class MessageWindow
{
    private const int Width = 720;
    private const double ClosesAfterSeconds = 20;
    private const int LongestLine = 78;

    private static readonly Color Back = new(0.1f, 0.12f, 0.17f, 1f);
    private static readonly Color Button = new(0.23f, 0.73f, 0.42f, 1f);
    private static readonly Color Soft = new(0.8f, 0.84f, 0.9f, 1f);

    /// <summary>Shows the window until it is closed; <paramref name="strong"/> is the line drawn bold.</summary>
    public static void Show(string heading, IReadOnlyList<string> lines, int strong, ScreenshotTaker shots)
    {
        if (DisplayCheck.Problem() != null) return;
        var height = 146 + lines.Count * 28;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, height, GameWindow.Title);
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
            var ok = new Rect(Width / 2f - 70, height - 62, 140, 44);
            var started = Raylib.GetTime();
            var frames = 0;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() - started < ClosesAfterSeconds)
            {
                var mouse = Raylib.GetMousePosition();
                var overOk = mouse.X >= ok.x && mouse.X <= ok.x + ok.width && mouse.Y >= ok.y && mouse.Y <= ok.y + ok.height;
                if (Raylib.IsKeyPressed(KeyboardKey.Enter) || (overOk && Raylib.IsMouseButtonReleased(MouseButton.Left))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Back.ToRl());
                text.DrawPlain(heading, new Rect(0, 18, Width, 34), 26f, Color.White, TextAlign.Center, 1f, bold: true);
                for (var i = 0; i < lines.Count; i++)
                    text.DrawPlain(lines[i], new Rect(10, 62 + i * 28, Width - 20, 26), i == strong ? 17f : 16f, i == strong ? Color.White : Soft, TextAlign.Center, 1f, bold: i == strong);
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

    /// <summary>A message broken at spaces into lines that fit the window, at most <paramref name="most"/> of them.</summary>
    public static List<string> Wrap(string message, int most)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > LongestLine)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        if (lines.Count > most) lines = [.. lines.Take(most - 1), "…" + string.Join(' ', lines.Skip(most - 1))[^(LongestLine - 1)..]];
        return lines.Select(l => l.Length <= LongestLine ? l : "…" + l[^(LongestLine - 1)..]).ToList();
    }
}
