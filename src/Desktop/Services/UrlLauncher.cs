using System.Diagnostics;

namespace EndlessDrive.Desktop.Services;

/// <summary>
/// Opens web links in the user's browser. Only absolute http and https links are opened, and the
/// link is passed as one argument (never through a shell), so a link cannot run a command.
/// </summary>
internal static class UrlLauncher
{
    public static bool IsAllowed(string url, out Uri uri)
    {
        uri = null!;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    public static void Open(string url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Error($"Not opening '{url}': only http and https links are opened.");
            return;
        }
        try
        {
            var start = StartInfo(uri.AbsoluteUri);
            using var process = Process.Start(start);
            Log.Info($"Opened {uri.AbsoluteUri}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Cannot open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    private static ProcessStartInfo StartInfo(string link)
    {
        // Windows hands a checked link to the shell's default handler; elsewhere the desktop's opener
        // gets it as a single argument.
        if (OperatingSystem.IsWindows()) return new ProcessStartInfo(link) { UseShellExecute = true };
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        info.ArgumentList.Add(link);
        return info;
    }
}
