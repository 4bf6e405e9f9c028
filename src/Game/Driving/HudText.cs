using System.Globalization;

namespace EndlessDrive.Game.Driving;

/// <summary>
/// Writes HUD texts into a caller's buffer (usually on the stack), so texts rebuilt every frame cost
/// no allocation. Numbers use the invariant format: the rich-text reader expects a point.
/// </summary>
public ref struct HudText(Span<char> buffer)
{
    private readonly Span<char> buffer = buffer;
    private int length;

    public readonly ReadOnlySpan<char> Text => buffer[..length];

    public void Append(ReadOnlySpan<char> text)
    {
        var n = Math.Min(text.Length, buffer.Length - length);
        text[..n].CopyTo(buffer[length..]);
        length += n;
    }

    public void Append(float value, ReadOnlySpan<char> format = default)
    {
        if (value.TryFormat(buffer[length..], out var n, format, CultureInfo.InvariantCulture)) length += n;
    }

    public void Append(int value)
    {
        if (value.TryFormat(buffer[length..], out var n, default, CultureInfo.InvariantCulture)) length += n;
    }
}
