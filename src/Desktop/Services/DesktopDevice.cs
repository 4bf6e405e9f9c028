using System.Globalization;
using System.Reflection;
using Raylib_cs;

namespace EndlessDrive.Desktop.Services;

/// <summary>The device services of a desktop: a clipboard, a browser, a clock; nothing to vibrate.</summary>
internal sealed class DesktopDevice : IDeviceServices
{
    /// <summary>Set when the game asked to quit; the frame loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public string AppVersion { get; } = ReadVersion();

    public DateTime Now => DateTime.Now;

    public CultureInfo Culture => CultureInfo.CurrentCulture;

    public string ClipboardText
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }

    public void Vibrate()
    {
        // A desktop has nothing to vibrate.
    }

    public void OpenUrl(string url) => UrlLauncher.Open(url);

    public void Quit() => QuitRequested = true;

    internal static string ReadVersion()
    {
        var assembly = typeof(DesktopDevice).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly.GetName().Version?.ToString(3) ?? "1.0.0";
    }
}
