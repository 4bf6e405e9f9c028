namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>One glyph placed in a text block, in UI units from the block's top left.</summary>
internal struct PlacedGlyph
{
    public int Glyph;
    public bool Bold;
    public float X, Top, Size, Advance;
    public Color Color;
}

/// <summary>A laid-out text: its glyphs and the size they take. Kept per label and reused.</summary>
internal sealed class TextBlock
{
    public readonly List<PlacedGlyph> Glyphs = new();
    public float Width;
    public float Height;
    /// <summary>Where the ink of the widest-reaching line starts, from the box's left, and how many lines there are.</summary>
    public float Left;
    public float Top;
    public int Lines;
}

/// <summary>
/// Lays rich-text runs into lines: word wrap at the box's width, baselines lined up across sizes,
/// each line aligned in the box. Lists are reused, so laying out allocates nothing once warm.
/// </summary>
internal sealed class TextLayout(FontSet fonts)
{
    /// <summary>Line height as a multiple of the largest size on the line.</summary>
    public const float LineSpacing = 1.18f;

    private readonly List<(int Start, int End, float Width, float Size)> lines = new();

    public void Layout(ReadOnlySpan<char> text, List<TextRun> runs, float boxWidth, float boxHeight, TextAlign align, bool wrap, TextBlock block)
    {
        var glyphs = block.Glyphs;
        glyphs.Clear();
        lines.Clear();
        float x = 0, breakX = 0, emptySize = runs.Count > 0 ? runs[0].Size : 0;
        int lineStart = 0, breakAt = -1;

        foreach (var run in runs)
        {
            if (run.NewLine)
            {
                EndLine(glyphs, lineStart, glyphs.Count, emptySize);
                lineStart = glyphs.Count;
                x = 0;
                breakAt = -1;
            }
            emptySize = run.Size;
            if (run.Start + run.Length > text.Length) continue;
            var face = fonts.Face(run.Bold);
            var k = run.Size / face.BaseSize;
            foreach (var raw in text.Slice(run.Start, run.Length))
            {
                if (raw == '\r') continue;
                var c = raw == '\t' ? ' ' : raw;
                var glyph = face.GlyphFor(c);
                var advance = face.Advance(glyph) * k;
                if (wrap && c != ' ' && x > 0 && x + advance > boxWidth + 0.5f)
                {
                    if (breakAt > lineStart)
                    {
                        // Move the word that does not fit down to a new line.
                        EndLine(glyphs, lineStart, breakAt, emptySize);
                        for (var i = breakAt; i < glyphs.Count; i++)
                        {
                            var g = glyphs[i];
                            g.X -= breakX;
                            glyphs[i] = g;
                        }
                        x -= breakX;
                        lineStart = breakAt;
                    }
                    else
                    {
                        EndLine(glyphs, lineStart, glyphs.Count, emptySize);
                        lineStart = glyphs.Count;
                        x = 0;
                    }
                    breakAt = -1;
                }
                glyphs.Add(new PlacedGlyph { Glyph = glyph, Bold = run.Bold, X = x, Size = run.Size, Advance = advance, Color = run.Color });
                x += advance;
                if (c == ' ')
                {
                    breakAt = glyphs.Count;
                    breakX = x;
                }
            }
        }
        EndLine(glyphs, lineStart, glyphs.Count, emptySize);
        Place(glyphs, boxWidth, boxHeight, align, block);
    }

    private void EndLine(List<PlacedGlyph> glyphs, int start, int end, float emptySize)
    {
        float width = 0, size = 0;
        for (var i = start; i < end; i++)
        {
            var g = glyphs[i];
            size = MathF.Max(size, g.Size);
            if (g.Advance > 0 && !IsSpace(g)) width = MathF.Max(width, g.X + g.Advance);
        }
        lines.Add((start, end, width, size > 0 ? size : emptySize));
    }

    private bool IsSpace(in PlacedGlyph g) => g.Glyph == fonts.Face(g.Bold).GlyphFor(' ');

    private void Place(List<PlacedGlyph> glyphs, float boxWidth, float boxHeight, TextAlign align, TextBlock block)
    {
        float total = 0, widest = 0;
        foreach (var line in lines)
        {
            total += line.Size * LineSpacing;
            widest = MathF.Max(widest, line.Width);
        }
        var column = (int)align % 3;
        var row = (int)align / 3;
        var y = row switch { 0 => 0f, 1 => (boxHeight - total) / 2f, _ => boxHeight - total };
        block.Top = y;
        block.Left = float.MaxValue;
        foreach (var (start, end, width, size) in lines)
        {
            var dx = column switch { 0 => 0f, 1 => (boxWidth - width) / 2f, _ => boxWidth - width };
            if (width > 0) block.Left = MathF.Min(block.Left, dx);
            var baseline = y + size * (LineSpacing - 1f) / 2f + size * fonts.Regular.Ascent;
            for (var i = start; i < end; i++)
            {
                var g = glyphs[i];
                g.X += dx;
                g.Top = baseline - g.Size * fonts.Face(g.Bold).Ascent;
                glyphs[i] = g;
            }
            y += size * LineSpacing;
        }
        block.Width = widest;
        block.Height = total;
        block.Lines = lines.Count;
        if (block.Left == float.MaxValue) block.Left = 0;
    }
}
