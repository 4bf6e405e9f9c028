namespace EndlessDrive.Desktop.Audio;

/// <summary>
/// Whether a sound device may exist at all. On Linux a machine with no sound cards and no sound
/// server (a build machine under Xvfb) is left alone: probing it only fills the console with the
/// sound library's complaints. Elsewhere the device is always tried.
/// </summary>
internal static class SoundDevice
{
    public static bool MayExist()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
               && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }
}
