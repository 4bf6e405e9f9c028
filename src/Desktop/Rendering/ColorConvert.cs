/*
 * Scales the engine's float colours to the drawing library's bytes; Rgb alone leaves them
 * unscaled.
 */
namespace EndlessDrive.Desktop.Rendering;

internal static class ColorConvert
{
    public static RlColor ToRl(this Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static RlColor ToRl(this Color c, float alpha) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a * alpha));

    public static Vector3 Rgb(this Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Clamped before the cast, which would wrap: 1.2 gives 306, then 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
