namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>
/// The regular and bold faces of the screen text: the game's own DejaVu Sans from the fonts folder
/// beside the executable, so that every platform draws the same text; a font found on the system
/// when that folder is damaged; the built-in font only as a last resort. Loaded large so that it
/// stays sharp when scaled.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const int AtlasPixelSize = 64;

    private static readonly (string Regular, string Bold)[] Candidates =
    [
        (Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"), Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf")),
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/local/share/fonts/DejaVuSans.ttf", "/usr/local/share/fonts/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        (@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeuib.ttf"),
        (@"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\arialbd.ttf"),
    ];

    private FontSet(FontFace regular, FontFace bold, bool fakeBold)
    {
        Regular = regular;
        Bold = bold;
        FakeBold = fakeBold;
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    /// <summary>True when no bold face was found: bold text is then drawn twice, a hair apart.</summary>
    public bool FakeBold { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    public static FontSet Load()
    {
        var codepoints = Codepoints();
        foreach (var (regularPath, boldPath) in Candidates)
        {
            var regular = FontFace.Load(regularPath, AtlasPixelSize, codepoints);
            if (regular == null) continue;
            var bold = FontFace.Load(boldPath, AtlasPixelSize, codepoints);
            Log.Info($"Screen font: {regular.Name}{(bold != null ? " with " + bold.Name : "")}");
            return new FontSet(regular, bold ?? regular, bold == null);
        }
        Log.Error("No TrueType font was found on this system; the built-in font is used.");
        var builtIn = FontFace.BuiltIn();
        return new FontSet(builtIn, builtIn, true);
    }

    /// <summary>Latin text, the common punctuation and the symbols the game's screens use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        void Add(int from, int to)
        {
            for (var c = from; c <= to; c++) list.Add(c);
        }
        Add(0x20, 0x7E);
        Add(0xA0, 0x17F);
        Add(0x391, 0x3C9);
        Add(0x400, 0x45F);
        Add(0x2010, 0x2027);
        Add(0x2030, 0x203A);
        Add(0x20AC, 0x20AC);
        Add(0x2116, 0x2122);
        Add(0x2190, 0x2195);
        Add(0x2212, 0x2212);
        Add(0x221E, 0x221E);
        Add(0x23F0, 0x23F3);
        Add(0x25A0, 0x25CF);
        Add(0x2600, 0x2606);
        Add(0x2610, 0x2612);
        Add(0x2630, 0x2630);
        Add(0x2660, 0x266B);
        Add(0x2690, 0x26A1);
        Add(0x2705, 0x2718);
        Add(0x2726, 0x2729);
        Add(0x2764, 0x2764);
        Add(0x27A4, 0x27A4);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (!ReferenceEquals(Bold, Regular)) Bold.Dispose();
        Regular.Dispose();
    }
}
