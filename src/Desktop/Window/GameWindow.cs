using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>The game's native window: resizable, titled, with its icon and multisampling when the system offers it.</summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "EndlessDrive";

    private GameWindow() { }

    /// <summary>Opens the window, or logs why it cannot and returns null.</summary>
    public static GameWindow? Open(int width, int height)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Log.Error($"The game window could not be opened: {problem} {DisplayCheck.VirtualScreenHint}");
            return null;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, Title);
            if (!Raylib.IsWindowReady())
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
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} open.");
        return new GameWindow();
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Dispose() => Raylib.CloseWindow();
}
