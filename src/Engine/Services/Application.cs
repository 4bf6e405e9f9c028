namespace EndlessDrive.Engine;

/// <summary>Application-wide settings and services.</summary>
public static class Application
{
    public static IDeviceServices Device { get; set; } = new FakeDevice();

    /// <summary>The frame rate the game asks for; the window honours it unless told to run uncapped.</summary>
    public static int targetFrameRate { get; set; } = -1;

    public static string version => Device.AppVersion;
    public static bool QuitRequested { get; private set; }

    /// <summary>Whether the game's window has the input focus; the host keeps it up to date.</summary>
    public static bool isFocused { get; set; } = true;

    public static void Quit()
    {
        QuitRequested = true;
        Device.Quit();
    }

    public static void OpenURL(string url) => Device.OpenUrl(url);

    internal static void Reset()
    {
        targetFrameRate = -1;
        QuitRequested = false;
        isFocused = true;
    }
}
