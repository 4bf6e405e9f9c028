using System.Text.Json;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// The window's size and whether it was fullscreen, kept in the data folder so the next start opens
/// the window as the player left it. A missing or damaged file gives the defaults; it is never fatal.
/// </summary>
internal sealed record WindowPlacement(int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";
    private const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    /// <summary>The remembered placement, or one of the given size, windowed.</summary>
    public static WindowPlacement Load(string? folder, int width, int height)
    {
        var fallback = new WindowPlacement(width, height, false);
        if (folder == null) return fallback;
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return fallback;
        try
        {
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            if (p is { Width: >= MinWidth and <= MaxSide, Height: >= MinHeight and <= MaxSide }) return p;
            Log.Info($"The remembered window size in {path} is out of range; using {width}x{height}.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"The remembered window placement in {path} could not be read ({e.Message}); using {width}x{height}.");
        }
        return fallback;
    }

    /// <summary>Writes the placement through a temporary file, so a crash never leaves half a file.</summary>
    public void Save(string? folder)
    {
        if (folder == null) return;
        var path = Path.Combine(folder, FileName);
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(this));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot remember the window placement in {path}: {e.Message}");
        }
    }
}
