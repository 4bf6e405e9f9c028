/*
 * Turns a label's text into runs that each carry one size, colour and weight. Parse scans the text
 * once, keeping open sizes and colours on small stacks and bold as a count; Classify decides
 * whether a bracketed piece is a known tag and works out its value. Runs hold offsets into the
 * source text, not copies, so they only make sense together with that same text. Plain goes
 * through Parse too and joins the pieces the runs point at.
 */
using System.Collections.Frozen;
using System.Globalization;

namespace EndlessDrive.Engine;

/// <summary>A piece of a rich-text label with one size and colour; <see cref="NewLine"/> starts a line.</summary>
public readonly record struct TextRun(int Start, int Length, float Size, Color Color, bool Bold, bool NewLine);

/// <summary>Splits rich text into runs. Unknown tags are shown as text, as a player would type them.</summary>
public static class RichText
{
    // A table the game only reads: frozen, so nothing can add a colour to it at run time.
    private static readonly FrozenDictionary<string, Color> Named = new Dictionary<string, Color>
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = new Color(1f, 0.25f, 0.25f),
        ["green"] = new Color(0.3f, 0.9f, 0.35f),
        ["blue"] = new Color(0.3f, 0.55f, 1f),
        ["yellow"] = new Color(1f, 0.9f, 0.2f),
        ["orange"] = new Color(1f, 0.6f, 0.1f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["cyan"] = new Color(0.3f, 0.95f, 0.95f),
        ["purple"] = new Color(0.7f, 0.35f, 0.95f),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Fills <paramref name="runs"/> from <paramref name="text"/>. Sizes: &lt;size=N&gt; is N points times
    /// <paramref name="pointScale"/>, &lt;size=N%&gt; is relative to the label's size.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, float baseSize, float pointScale, Color baseColor, bool bold, bool rich, List<TextRun> runs)
    {
        runs.Clear();
        Span<float> sizes = stackalloc float[16];
        Span<Color> colors = stackalloc Color[16];
        // Bold is a count, so nested tags need as many closings; a bold label starts at 1, and a
        // single /b tag turns even that off.
        int sizeDepth = 0, colorDepth = 0, boldDepth = bold ? 1 : 0;
        sizes[0] = baseSize;
        colors[0] = baseColor;
        var runStart = 0;
        var newLine = false;
        var i = 0;
        void Flush(List<TextRun> r, int end, float size, Color color, bool b)
        {
            // An empty run is kept when a line break is pending, or blank lines would vanish: "a",
            // two breaks and "b" give runs of length 1, 0 and 1, the last two with NewLine set.
            if (end > runStart || newLine) r.Add(new TextRun(runStart, end - runStart, size, color, b, newLine));
            newLine = false;
        }
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Flush(runs, i, sizes[sizeDepth], colors[colorDepth], boldDepth > 0);
                newLine = true;
                runStart = ++i;
                continue;
            }
            if (rich && c == '<')
            {
                var close = text[i..].IndexOf('>');
                if (close > 0)
                {
                    var tag = text.Slice(i + 1, close - 1);
                    float newSize = 0;
                    Color newColor = default;
                    var kind = Classify(tag, baseSize, pointScale, ref newSize, ref newColor);
                    // An unknown tag falls through to i++, which passes only the opening bracket,
                    // so a known tag later in the same stretch is still found.
                    if (kind != TagKind.Unknown)
                    {
                        // Closes the run with the old style before the stacks change; text ahead
                        // of a tag must not take the tag's style.
                        Flush(runs, i, sizes[sizeDepth], colors[colorDepth], boldDepth > 0);
                        switch (kind)
                        {
                            // The guards keep the depths within the 16 slots and never drop slot
                            // 0, the label's own style; a tag they reject is still cut from the
                            // text.
                            case TagKind.Size when sizeDepth < 15: sizes[++sizeDepth] = newSize; break;
                            case TagKind.EndSize when sizeDepth > 0: sizeDepth--; break;
                            case TagKind.Color when colorDepth < 15: colors[++colorDepth] = newColor; break;
                            case TagKind.EndColor when colorDepth > 0: colorDepth--; break;
                            case TagKind.Bold: boldDepth++; break;
                            case TagKind.EndBold when boldDepth > 0: boldDepth--; break;
                            case TagKind.Break: newLine = true; break;
                        }
                        i += close + 1;
                        runStart = i;
                        continue;
                    }
                }
            }
            i++;
        }
        // Emits what follows the last break or tag; empty text yields no runs, a trailing break an
        // empty one.
        Flush(runs, text.Length, sizes[sizeDepth], colors[colorDepth], boldDepth > 0);
    }

    private enum TagKind { Unknown, Size, EndSize, Color, EndColor, Bold, EndBold, Break }

    private static TagKind Classify(ReadOnlySpan<char> tag, float baseSize, float pointScale, ref float size, ref Color color)
    {
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return TagKind.EndSize;
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return TagKind.EndColor;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) return TagKind.Bold;
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) return TagKind.EndBold;
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase)) return TagKind.Break;
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[5..].Trim('"');
            var percent = v.EndsWith('%');
            if (percent) v = v[..^1];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return TagKind.Unknown;
            // With a base size of 28, 50% gives 14; with a point scale of 1.5, 20 gives 30. A
            // percentage uses the label's size, not that of an enclosing tag.
            size = percent ? baseSize * n / 100f : n * pointScale;
            return TagKind.Size;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim('"');
            if (v.StartsWith('#'))
            {
                if (!Color.TryParseHex(v.ToString(), out color)) return TagKind.Unknown;
                return TagKind.Color;
            }
            // The table ignores case, so RED matches; a name it lacks makes the whole tag plain
            // text.
            if (!Named.TryGetValue(v.ToString(), out color)) return TagKind.Unknown;
            return TagKind.Color;
        }
        return TagKind.Unknown;
    }

    /// <summary>The text without its tags (for tests and logs).</summary>
    public static string Plain(string text)
    {
        var runs = new List<TextRun>();
        // Size and colour are dropped here, so any values do; rich must be true or the tags would
        // stay in.
        Parse(text, 10, 1, Color.White, false, true, runs);
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs)
        {
            if (r.NewLine) sb.Append('\n');
            sb.Append(text, r.Start, r.Length);
        }
        return sb.ToString();
    }
}
