using System.Globalization;
using System.Reflection;
using Raylib_cs;

namespace EndlessDrive.Desktop.Services;

/// <summary>The device services of a desktop: a clipboard, a browser, a clock; nothing to vibrate.</summary>
internal sealed class DesktopDevice : IDeviceServices
{
    /// <summary>Set when the game asked to quit; the frame loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The game's version: the whole number of the build (the Version of the executable's project).</summary>
    public static string BuildVersion { get; } = ReadVersion();

    /// <summary>True in the players' builds made by build/release.sh, false in a developer's build.</summary>
    public static bool IsRelease { get; } = typeof(DesktopDevice).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Any(a => a.Key == "ReleaseBuild" && a.Value == "true");

    public string AppVersion => BuildVersion;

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

    private static string ReadVersion()
    {
        var assembly = typeof(DesktopDevice).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return (assembly.GetName().Version?.Major ?? 0).ToString(CultureInfo.InvariantCulture);
    }
}
