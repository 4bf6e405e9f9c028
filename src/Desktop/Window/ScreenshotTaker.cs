using Raylib_cs;
using EndlessDrive.Desktop.UiDrawing;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// Saves pictures of the window: the one the --screenshot switch asks for (then the loop ends), and
/// the named ones the game requests, into the captures folder when one was given. Called after the
/// frame is drawn and before it is shown, while the picture is still in the back buffer.
/// </summary>
internal sealed class ScreenshotTaker(string? screenshotPath, int? frames, float? seconds, string? capturesDir)
{
    /// <summary>True once the requested screenshot was taken (or failed): the loop should end.</summary>
    public bool Done { get; private set; }

    /// <summary>The exit code the run ends with: 0, or 1 when the screenshot could not be saved.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Where the labels were drawn this frame, written beside each named picture; null without a captures folder.</summary>
    public TextRecord? Texts { get; } = capturesDir != null ? new TextRecord() : null;

    /// <summary>How often a run that ends with a screenshot says how far it is, so that whoever waits for it sees it is alive.</summary>
    private const double ProgressSeconds = 5;

    private double nextProgress = ProgressSeconds;

    public void AfterDraw(int framesDrawn, double secondsRunning)
    {
        if (screenshotPath != null && secondsRunning >= nextProgress)
        {
            nextProgress = secondsRunning + ProgressSeconds;
            Log.Info($"{framesDrawn} frames drawn");
        }
        while (ScreenCapture.TryTake(out var name))
        {
            if (capturesDir == null) continue;
            var path = Path.Combine(capturesDir, SafeName(name));
            if (Save(path + ".png")) SaveTexts(path + ".text.json");
        }
        Texts?.Clear();
        if (screenshotPath == null || Done) return;
        var due = frames is { } n ? framesDrawn >= n : secondsRunning >= (seconds ?? 0);
        if (!due) return;
        Done = true;
        ExitCode = Save(screenshotPath) ? 0 : 1;
    }

    private static bool Save(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the screenshot {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info($"Screenshot saved: {path}");
        else Log.Error($"Cannot save the screenshot {path}.");
        return ok;
    }

    private void SaveTexts(string path)
    {
        try
        {
            Texts?.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save where the texts are, {path}: {e.Message}");
        }
    }

    private static string SafeName(string name)
    {
        Span<char> chars = stackalloc char[Math.Min(name.Length, 80)];
        for (var i = 0; i < chars.Length; i++)
        {
            var c = name[i];
            chars[i] = char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_';
        }
        return chars.Length == 0 ? "capture" : new string(chars);
    }
}
