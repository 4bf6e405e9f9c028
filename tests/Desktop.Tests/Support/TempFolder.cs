namespace EndlessDrive.Desktop.Tests.Support;

/// <summary>A fresh folder under the system's temporary folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "endlessdrive-test-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a leftover temporary folder is harmless */ }
    }
}

/// <summary>Where screenshots are kept for people to look at: $ENDLESSDRIVE_ARTIFACTS, else next to the tests.</summary>
public static class Artifacts
{
    public static string PathOf(string fileName)
    {
        var dir = Environment.GetEnvironmentVariable("ENDLESSDRIVE_ARTIFACTS");
        if (string.IsNullOrEmpty(dir)) dir = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, fileName);
        File.Delete(path);
        return path;
    }
}

/// <summary>Pictures for the release notes: a copy in the notes folder named by ENDLESSDRIVE_NOTES, when it is set.</summary>
public static class Notes
{
    public static void Keep(string picture)
    {
        var dir = Environment.GetEnvironmentVariable("ENDLESSDRIVE_NOTES");
        if (string.IsNullOrEmpty(dir) || !File.Exists(picture)) return;
        Directory.CreateDirectory(dir);
        File.Copy(picture, Path.Combine(dir, Path.GetFileName(picture)), overwrite: true);
    }
}
