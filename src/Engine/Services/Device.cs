using System.Globalization;

namespace EndlessDrive.Engine;

/// <summary>What the device offers the game besides drawing and input.</summary>
public interface IDeviceServices
{
    void Vibrate();
    string ClipboardText { get; set; }
    void OpenUrl(string url);
    void Quit();
    string AppVersion { get; }
    DateTime Now { get; }
    CultureInfo Culture { get; }
}

/// <summary>A device for tests and the headless host: records what was asked of it.</summary>
public sealed class FakeDevice : IDeviceServices
{
    public int Vibrations;
    public int QuitRequests;
    public readonly List<string> OpenedUrls = new();
    public string ClipboardText { get; set; } = "";
    public string AppVersion { get; set; } = "1.0";
    public DateTime Now { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
    public CultureInfo Culture { get; set; } = CultureInfo.InvariantCulture;
    public void Vibrate() => Vibrations++;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitRequests++;
}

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

public static class Handheld
{
    public static void Vibrate() => Application.Device.Vibrate();
}

public static class Cursor
{
    public static bool visible { get; set; } = true;
}
