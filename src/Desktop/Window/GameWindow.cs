using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// The game's native window: resizable, titled, with its icon and, unless the player switched
/// anti-aliasing off, multisampling when the system offers it. F11 or Alt+Enter toggles fullscreen; the choice and the windowed size are remembered.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "EndlessDrive";

    private readonly string? placementFolder;
    private int windowedWidth, windowedHeight;

    private GameWindow(string? placementFolder, int width, int height)
    {
        this.placementFolder = placementFolder;
        windowedWidth = width;
        windowedHeight = height;
    }

    /// <summary>Opens the window as it was left (from <paramref name="placementFolder"/>, when given), or logs why it cannot and returns null.</summary>
    public static GameWindow? Open(int width, int height, string? placementFolder = null, bool sizeGiven = false, bool antialiasing = true)
    {
        var placement = WindowPlacement.Load(placementFolder, width, height);
        if (sizeGiven) placement = placement with { Width = width, Height = height };
        (width, height) = (placement.Width, placement.Height);
        if (DisplayCheck.Problem() is { } problem)
        {
            Log.Error($"The game window could not be opened: {problem} {DisplayCheck.VirtualScreenHint}");
            return null;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(antialiasing ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, Title);
            if (antialiasing && !Raylib.IsWindowReady())
            {
                Log.Info("No multisampled window is available; trying without multisampling.");
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
                Raylib.InitWindow(width, height, Title);
            }
        }
        finally
        {
            DisplayCheck.Release();
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The game window could not be opened: no display or no OpenGL 3.3 driver is available.");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        WindowIcon.Apply();
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} open, anti-aliasing {(antialiasing ? "on" : "off")}.");
        var window = new GameWindow(placementFolder, width, height);
        if (placement.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Once a frame: F11 or Alt+Enter toggles fullscreen; a windowed size is noted as the one to remember.</summary>
    public void Update()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (!Fullscreen && Raylib.IsWindowResized())
            (windowedWidth, windowedHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>A borderless window over the whole monitor, and back to the windowed size.</summary>
    public void ToggleFullscreen()
    {
        if (!Fullscreen) (windowedWidth, windowedHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ToggleBorderlessWindowed();
        if (!Fullscreen) Raylib.SetWindowSize(windowedWidth, windowedHeight);
        Log.Info(Fullscreen ? "Fullscreen." : $"Windowed {windowedWidth}x{windowedHeight}.");
        Remember();
    }

    private void Remember() => new WindowPlacement(windowedWidth, windowedHeight, Fullscreen).Save(placementFolder);

    public void Dispose()
    {
        Remember();
        Raylib.CloseWindow();
    }
}
