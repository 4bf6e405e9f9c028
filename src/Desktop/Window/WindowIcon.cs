using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// The game's icon, drawn in code: a road running into the distance under a sunset. The same drawing
/// at any size gives the window's icon, the desktop entry's and app bundle's PNG, and the Windows
/// icon file the release build embeds in the executable.
/// </summary>
internal static class WindowIcon
{
    /// <summary>The drawing's own grid; larger icons are the same shapes scaled.</summary>
    public const int Size = 64;

    /// <summary>What application menus, docks and store pages expect as the large icon.</summary>
    public const int LargeSize = 256;

    /// <summary>The sizes in the Windows icon file: Explorer's lists and the taskbar up to its large view.</summary>
    public static readonly int[] WindowsSizes = [16, 24, 32, 48, 64, 128, 256];

    public static void Apply()
    {
        var image = Draw(Size);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Writes the icon to a file without a window: a .png at the large size, a Windows .ico holding
    /// every size in <see cref="WindowsSizes"/>, or a macOS .icns. Returns whether the file was written.
    /// </summary>
    public static bool Save(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var windows = path.EndsWith(".ico", StringComparison.OrdinalIgnoreCase);
        if (windows || path.EndsWith(".icns", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                File.WriteAllBytes(path, windows ? IconFile.Build(WindowsSizes.Select(s => (s, Png(s))).ToList()) : IconFile.BuildMac(Png));
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        var image = Draw(LargeSize);
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The icon at one size, encoded as PNG.</summary>
    public static unsafe byte[] Png(int size)
    {
        var image = Draw(size);
        try
        {
            var length = 0;
            byte* data;
            fixed (byte* kind = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)kind, &length);
            if (data == null) throw new IOException("the icon could not be encoded as PNG");
            try
            {
                return new ReadOnlySpan<byte>(data, length).ToArray();
            }
            finally
            {
                Raylib.MemFree(data);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static Raylib_cs.Image Draw(int size)
    {
        var k = size / (float)Size;
        int P(float v) => (int)MathF.Round(v * k);
        Vector2 V(float x, float y) => new(x * k, y * k);
        var img = Raylib.GenImageColor(size, size, new RlColor(0, 0, 0, 0));
        const int c = Size / 2;
        Raylib.ImageDrawCircle(ref img, P(c), P(c), P(c - 1), new RlColor(255, 140, 60, 255));
        Raylib.ImageDrawRectangle(ref img, 0, P(c + 4), size, size, new RlColor(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref img, P(c), P(c + 2), P(12), new RlColor(255, 214, 90, 255));
        // Ground and road, in perspective toward a vanishing point on the horizon.
        Raylib.ImageDrawRectangle(ref img, P(4), P(c + 4), P(Size - 8), P(c - 8), new RlColor(60, 150, 80, 255));
        Raylib.ImageDrawTriangle(ref img, V(c - 2, c + 4), V(8, Size - 4), V(Size - 8, Size - 4), new RlColor(52, 56, 66, 255));
        Raylib.ImageDrawTriangle(ref img, V(c + 2, c + 4), V(c - 2, c + 4), V(Size - 8, Size - 4), new RlColor(52, 56, 66, 255));
        for (var y = c + 8; y < Size - 6; y += 8)
            Raylib.ImageDrawRectangle(ref img, P(c - 1), P(y), P(2 + (y - c) / 12), P(4), new RlColor(255, 214, 90, 255));
        // The car, seen from behind.
        Raylib.ImageDrawRectangle(ref img, P(c - 11), P(Size - 20), P(22), P(11), new RlColor(230, 60, 70, 255));
        Raylib.ImageDrawRectangle(ref img, P(c - 8), P(Size - 26), P(16), P(7), new RlColor(40, 50, 70, 255));
        Raylib.ImageDrawRectangle(ref img, P(c - 12), P(Size - 10), P(6), P(5), new RlColor(20, 20, 24, 255));
        Raylib.ImageDrawRectangle(ref img, P(c + 6), P(Size - 10), P(6), P(5), new RlColor(20, 20, 24, 255));
        return img;
    }
}
