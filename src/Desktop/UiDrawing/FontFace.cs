using Raylib_cs;

namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>
/// One loaded font with a quick glyph lookup. Glyphs are drawn straight from the atlas, so drawing
/// text needs no search and no string per frame.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Font font;
    private readonly bool owned;
    private readonly short[] lookup = new short[0x10000];
    private readonly int fallback;

    private FontFace(Font font, bool owned, string name)
    {
        this.font = font;
        this.owned = owned;
        Name = name;
        for (var i = 0; i < font.GlyphCount && i < short.MaxValue; i++)
        {
            var cp = font.Glyphs[i].Value;
            // Characters the file lacks come back as empty glyphs; leave them to the fallback.
            if (font.Glyphs[i].AdvanceX == 0 && font.Recs[i].Width == 0) continue;
            if (cp >= 0 && cp < lookup.Length && lookup[cp] == 0) lookup[cp] = (short)(i + 1);
        }
        fallback = Math.Max(0, IndexOf('?'));
        var h = IndexOf('H');
        // The baseline sits where a capital H ends; glyph offsets are measured from the line's top.
        Ascent = h >= 0 ? (font.Glyphs[h].OffsetY + font.Recs[h].Height) / font.BaseSize : 0.8f;
    }

    public string Name { get; }
    public Texture2D Texture => font.Texture;
    public float BaseSize => font.BaseSize;
    public int Padding => font.GlyphPadding;

    /// <summary>The distance from the line's top to the baseline, as a fraction of the size.</summary>
    public float Ascent { get; }

    /// <summary>Loads a TrueType file at <paramref name="pixelSize"/>; null when it cannot be used.</summary>
    public static FontFace? Load(string path, int pixelSize, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        var font = Raylib.LoadFontEx(path, pixelSize, codepoints, codepoints.Length);
        var builtIn = Raylib.GetFontDefault();
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == builtIn.Texture.Id) return null;
        // Text is drawn from 8 to 100 pixels tall out of one large atlas: mipmaps keep small sizes smooth.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font, true, Path.GetFileNameWithoutExtension(path));
    }

    public static FontFace BuiltIn() => new(Raylib.GetFontDefault(), false, "built-in");

    public int IndexOf(int codepoint) =>
        codepoint >= 0 && codepoint < lookup.Length && lookup[codepoint] != 0 ? lookup[codepoint] - 1 : -1;

    /// <summary>The glyph for a character, or the question mark when the font lacks it.</summary>
    public int GlyphFor(char c)
    {
        var i = lookup[c];
        return i != 0 ? i - 1 : fallback;
    }

    public float Advance(int glyph)
    {
        var a = font.Glyphs[glyph].AdvanceX;
        return a != 0 ? a : font.Recs[glyph].Width;
    }

    public Rectangle Rect(int glyph) => font.Recs[glyph];

    public GlyphInfo Info(int glyph) => font.Glyphs[glyph];

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
    }
}
