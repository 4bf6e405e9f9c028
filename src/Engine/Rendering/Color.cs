/*
 * Holds an immutable RGBA colour and makes new ones from hex text or hue, by blending, or by
 * changing alpha or brightness. Hex wraps TryParseHex and turns its false result into a
 * FormatException. Scale alone clamps, and only red, green and blue; the constructor accepts
 * channels outside 0 to 1.
 */
using System.Globalization;

namespace EndlessDrive.Engine;

/// <summary>A colour with float channels from 0 to 1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(0.9f, 0.2f, 0.2f);
    public static readonly Color Green = new(0.2f, 0.8f, 0.3f);
    public static readonly Color Yellow = new(1f, 0.85f, 0.2f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color Hex(string hex) =>
        TryParseHex(hex, out var c) ? c : throw new FormatException($"not a colour: {hex}");

    /// <summary>Reads #RGB, #RRGGBB or #RRGGBBAA.</summary>
    public static bool TryParseHex(string hex, out Color color)
    {
        // A failed parse leaves White in the out value.
        color = White;
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        // Each digit is doubled: F80 becomes FF8800.
        if (s.Length == 3) s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Without alpha digits the colour is opaque: 336699 becomes 336699FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>
    /// t is not clamped, so values outside 0 to 1 extrapolate.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    public Color Scale(float f) => new(Math.Clamp(r * f, 0, 1), Math.Clamp(g * f, 0, 1), Math.Clamp(b * f, 0, 1), a);

    /// <summary>A colour from hue (0..1), saturation and value.</summary>
    public static Color Hsv(float h, float s, float v)
    {
        // Wraps any finite hue, negative too, onto six sectors: -0.25 becomes 0.75, then 4.5,
        // which is sector 4 with f 0.5.
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
