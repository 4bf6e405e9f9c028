using EndlessDrive.Desktop.Rendering;
using Raylib_cs;

namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>
/// Draws labels and plain texts. A label's runs and layout are kept and redone only when its text,
/// size, colour, style or box changes; plain texts (captions, fields) reuse one scratch block.
/// </summary>
internal sealed class TextPainter(FontSet fonts) : IDisposable
{
    /// <summary>
    /// The smallest text drawn, in window pixels: in a small window (640×360 halves every size)
    /// captions and gauge numbers would otherwise shrink to unreadable specks.
    /// </summary>
    public const float MinPixelSize = 12f;

    private sealed class LabelCache
    {
        public readonly List<TextRun> Runs = new();
        public readonly TextBlock Block = new();
        public int Version = -1;
        public float FontSize, PointScale, BoxWidth, BoxHeight, Scale;
        public Color Color;
        public bool Bold, Rich, SingleLine;
        public TextAlign Align;
    }

    private readonly TextLayout layout = new(fonts);
    private readonly Dictionary<Label, LabelCache> labels = new();
    private readonly List<Label> gone = new();
    private readonly List<TextRun> plainRuns = new();
    private readonly TextBlock scratch = new();
    private int prunedAt = int.MinValue;

    public FontSet Fonts => fonts;

    /// <summary>When set, every label drawn is noted here (pictures for bug reports and tests).</summary>
    public TextRecord? Record { get; set; }

    /// <summary>Draws a label inside its rectangle (UI units) at <paramref name="scale"/> pixels per unit.</summary>
    public void DrawLabel(Label label, Rect box, float scale)
    {
        if (label.color.a <= 0f) return;
        if (!labels.TryGetValue(label, out var cache)) labels[label] = cache = new LabelCache();
        if (cache.Version != label.Version || cache.FontSize != label.fontSize || cache.PointScale != label.pointScale
            || cache.Color != label.color || cache.Bold != label.bold || cache.Rich != label.richText || cache.Align != label.alignment
            || cache.SingleLine != label.singleLine
            || cache.BoxWidth != box.width || cache.BoxHeight != box.height || cache.Scale != scale)
        {
            cache.Scale = scale;
            cache.Version = label.Version;
            cache.FontSize = label.fontSize;
            cache.PointScale = label.pointScale;
            cache.Color = label.color;
            cache.Bold = label.bold;
            cache.Rich = label.richText;
            cache.Align = label.alignment;
            cache.SingleLine = label.singleLine;
            cache.BoxWidth = box.width;
            cache.BoxHeight = box.height;
            RichText.Parse(label.TextSpan, label.fontSize, label.pointScale, label.color, label.bold, label.richText, cache.Runs);
            KeepLegible(cache.Runs, scale);
            if (label.singleLine) FitWidth(label.TextSpan, cache.Runs, box.width, cache.Block);
            layout.Layout(label.TextSpan, cache.Runs, box.width, box.height, label.alignment, !label.singleLine, cache.Block);
        }
        Draw(cache.Block, box.x, box.y, scale, label.shadow);
        if (Record is { } record && cache.Block.Glyphs.Count > 0)
        {
            var b = cache.Block;
            record.Add(label, new Rect(box.x * scale, box.y * scale, box.width * scale, box.height * scale),
                new Rect((box.x + b.Left) * scale, (box.y + b.Top) * scale, b.Width * scale, b.Height * scale), b.Lines);
        }
    }

    /// <summary>One line of text without tags; returns its width in UI units.</summary>
    public float DrawPlain(ReadOnlySpan<char> text, Rect box, float size, Color color, TextAlign align, float scale, bool bold = false, bool shadow = false)
    {
        plainRuns.Clear();
        plainRuns.Add(new TextRun(0, text.Length, size, color, bold, false));
        KeepLegible(plainRuns, scale);
        layout.Layout(text, plainRuns, box.width, box.height, align, false, scratch);
        Draw(scratch, box.x, box.y, scale, shadow);
        return scratch.Width;
    }

    /// <summary>The width of one line of text in UI units.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        plainRuns.Clear();
        plainRuns.Add(new TextRun(0, text.Length, size, Color.White, bold, false));
        layout.Layout(text, plainRuns, float.MaxValue, 0, TextAlign.TopLeft, false, scratch);
        return scratch.Width;
    }

    /// <summary>Makes every run smaller by the same factor until the text's widest line fits the box's width.</summary>
    private void FitWidth(ReadOnlySpan<char> text, List<TextRun> runs, float boxWidth, TextBlock block)
    {
        layout.Layout(text, runs, float.MaxValue, 0, TextAlign.TopLeft, false, block);
        if (block.Width <= boxWidth || block.Width <= 0f || boxWidth <= 0f) return;
        var k = boxWidth / block.Width;
        for (var i = 0; i < runs.Count; i++) runs[i] = runs[i] with { Size = runs[i].Size * k };
    }

    /// <summary>Raises runs that would be drawn smaller than <see cref="MinPixelSize"/> to that size.</summary>
    public static void KeepLegible(List<TextRun> runs, float scale)
    {
        if (scale <= 0f) return;
        var least = MinPixelSize / scale;
        for (var i = 0; i < runs.Count; i++)
            if (runs[i].Size < least) runs[i] = runs[i] with { Size = least };
    }

    /// <summary>Forgets the layouts of labels that no longer exist; call when the scene changed.</summary>
    public void Prune(int sceneVersion)
    {
        if (sceneVersion == prunedAt) return;
        prunedAt = sceneVersion;
        gone.Clear();
        foreach (var label in labels.Keys)
            if (label.IsDestroyed) gone.Add(label);
        foreach (var label in gone) labels.Remove(label);
    }

    private void Draw(TextBlock block, float x, float y, float scale, bool shadow)
    {
        // Whole pixels for the block's origin keep the strokes crisp.
        var ox = MathF.Round(x * scale);
        var oy = MathF.Round(y * scale);
        if (shadow)
        {
            foreach (var g in block.Glyphs)
            {
                var lift = MathF.Max(1f, g.Size * scale * 0.06f);
                var shade = new Color(0f, 0f, 0f, 0.45f * g.Color.a);
                DrawGlyph(g, ox + lift * 0.6f, oy + lift, scale, shade.ToRl());
            }
        }
        foreach (var g in block.Glyphs)
        {
            var tint = g.Color.ToRl();
            DrawGlyph(g, ox, oy, scale, tint);
            if (g.Bold && fonts.FakeBold) DrawGlyph(g, ox + MathF.Max(1f, g.Size * scale * 0.03f), oy, scale, tint);
        }
    }

    private void DrawGlyph(in PlacedGlyph g, float ox, float oy, float scale, RlColor tint)
    {
        var face = fonts.Face(g.Bold);
        var rect = face.Rect(g.Glyph);
        if (rect.Width <= 0) return;
        var info = face.Info(g.Glyph);
        var px = g.Size * scale;
        var k = px / face.BaseSize;
        float pad = face.Padding;
        var source = new Rectangle(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        var dest = new Rectangle(ox + g.X * scale + (info.OffsetX - pad) * k, oy + g.Top * scale + (info.OffsetY - pad) * k,
            source.Width * k, source.Height * k);
        FlatDraw.Texture(face.Texture, source, dest, tint);
    }

    public void Dispose() => labels.Clear();
}
