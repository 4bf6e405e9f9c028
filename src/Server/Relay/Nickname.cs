using System.Buffers;
using System.Globalization;
using System.Text;

namespace EndlessDrive.Server.Relay;

/// <summary>
/// What a nickname may hold. The relay's nickname is the one every window shows, so it must read
/// the same everywhere: no control characters, no invisible formatting (direction overrides,
/// zero-width characters, byte order marks), no line breaks of any kind, no broken characters.
/// </summary>
public static class Nickname
{
    /// <returns>null for an acceptable (already trimmed) nickname, else the reason in plain words.</returns>
    public static string? Problem(string name, int maxLength)
    {
        if (name.Length == 0) return "a nickname is needed";
        if (name.Length > maxLength) return $"a nickname has at most {maxLength} characters";
        var rest = name.AsSpan();
        while (!rest.IsEmpty)
        {
            // A lone surrogate sent as UTF-8 arrives as the replacement character.
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != OperationStatus.Done || rune == Rune.ReplacementChar)
                return "a nickname cannot hold a broken character (a lone surrogate)";
            switch (Rune.GetUnicodeCategory(rune))
            {
                case UnicodeCategory.Control:
                    return "a nickname cannot hold control characters";
                case UnicodeCategory.Format:
                    return $"a nickname cannot hold invisible formatting characters (U+{rune.Value:X4}: direction overrides, zero-width characters, byte order marks)";
                case UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    return $"a nickname cannot hold line or paragraph separators (U+{rune.Value:X4})";
            }
            rest = rest[used..];
        }
        return null;
    }
}
