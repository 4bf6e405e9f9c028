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
