using Raylib_cs;

namespace EndlessDrive.Desktop.Window;

/// <summary>The window's icon, drawn in code: a road running into the distance under a sunset.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static void Apply()
    {
        var image = Draw();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon to a PNG file; drawing it needs no window. Returns whether the file was written.</summary>
    public static bool Save(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Draw();
        try
        {
            return Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static Raylib_cs.Image Draw()
    {
        var img = Raylib.GenImageColor(Size, Size, new RlColor(0, 0, 0, 0));
        var c = Size / 2;
        Raylib.ImageDrawCircle(ref img, c, c, c - 1, new RlColor(255, 140, 60, 255));
        Raylib.ImageDrawRectangle(ref img, 0, c + 4, Size, Size, new RlColor(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref img, c, c + 2, 12, new RlColor(255, 214, 90, 255));
        // Ground and road, in perspective toward a vanishing point on the horizon.
        Raylib.ImageDrawRectangle(ref img, 4, c + 4, Size - 8, c - 8, new RlColor(60, 150, 80, 255));
        var top = new Vector2(c, c + 4);
        Raylib.ImageDrawTriangle(ref img, new Vector2(c - 2, top.Y), new Vector2(8, Size - 4), new Vector2(Size - 8, Size - 4), new RlColor(52, 56, 66, 255));
        Raylib.ImageDrawTriangle(ref img, new Vector2(c + 2, top.Y), new Vector2(c - 2, top.Y), new Vector2(Size - 8, Size - 4), new RlColor(52, 56, 66, 255));
        for (var y = c + 8; y < Size - 6; y += 8)
            Raylib.ImageDrawRectangle(ref img, c - 1, y, 2 + (y - c) / 12, 4, new RlColor(255, 214, 90, 255));
        // The car, seen from behind.
        Raylib.ImageDrawRectangle(ref img, c - 11, Size - 20, 22, 11, new RlColor(230, 60, 70, 255));
        Raylib.ImageDrawRectangle(ref img, c - 8, Size - 26, 16, 7, new RlColor(40, 50, 70, 255));
        Raylib.ImageDrawRectangle(ref img, c - 12, Size - 10, 6, 5, new RlColor(20, 20, 24, 255));
        Raylib.ImageDrawRectangle(ref img, c + 6, Size - 10, 6, 5, new RlColor(20, 20, 24, 255));
        return img;
    }
}
