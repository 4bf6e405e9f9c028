using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// The game's native window: resizable, titled, with its icon and, when the player's anti-aliasing
/// is multisampling, multisampling when the system offers it. F11 or Alt+Enter toggles fullscreen; the choice and the windowed size are remembered.
/// Multisampling is chosen when a window is made, so a change to or from it opens the window again
/// (<see cref="Reopen"/>): whatever was loaded into the old one goes with it.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "EndlessDrive";

    private readonly string? placementFolder;
    private int windowedWidth, windowedHeight;

    private GameWindow(string? placementFolder, int width, int height, bool multisampled)
    {
        this.placementFolder = placementFolder;
        windowedWidth = width;
        windowedHeight = height;
        Multisampled = multisampled;
    }

    /// <summary>Whether the window was asked for with multisampling (and got it, or the system let it go without).</summary>
    public bool Multisampled { get; private set; }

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
            Make(width, height, antialiasing);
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
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} open, multisampling {(antialiasing ? "on" : "off")}.");
        var window = new GameWindow(placementFolder, width, height, antialiasing);
        if (placement.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    private static void Make(int width, int height, bool multisampled)
    {
        Raylib.SetConfigFlags(multisampled ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (multisampled && !Raylib.IsWindowReady())
        {
            Log.Info("No multisampled window is available; trying without multisampling.");
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(width, height, Title);
        }
        if (!Raylib.IsWindowReady()) return;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        WindowIcon.Apply();
    }

    /// <summary>
    /// Closes the window and opens it again of the same size and place, with or without
    /// multisampling. Everything loaded into the old window (shaders, meshes, fonts) must be let go
    /// first and loaded again after. A window that will not open is asked for once more, then as it
    /// was; false when none opens: the caller then has no window and should quit.
    /// </summary>
    public bool Reopen(bool multisampled)
    {
        var fullscreen = Fullscreen;
        if (!fullscreen) (windowedWidth, windowedHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var at = Raylib.GetWindowPosition();
        Raylib.CloseWindow();
        foreach (var wanted in new[] { multisampled, multisampled, Multisampled })
        {
            Make(windowedWidth, windowedHeight, wanted);
            if (!Raylib.IsWindowReady())
            {
                Log.Info($"The window did not open {(wanted ? "with" : "without")} multisampling.");
                continue;
            }
            Multisampled = wanted;
            if (fullscreen) Raylib.ToggleBorderlessWindowed();
            else Raylib.SetWindowPosition((int)at.X, (int)at.Y);
            Log.Info($"Window opened again {(wanted ? "with" : "without")} multisampling.");
            return true;
        }
        Log.Error("The game window could not be opened again after the anti-aliasing changed; the game closes, everything is saved.");
        return false;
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
        if (!Raylib.IsWindowReady()) return;
        Remember();
        Raylib.CloseWindow();
    }
}
