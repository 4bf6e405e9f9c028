namespace EndlessDrive.Engine;

/// <summary>
/// A rich-text label. It understands &lt;size=N&gt; (points), &lt;size=N%&gt;, &lt;color=name&gt;,
/// &lt;color=#RRGGBB&gt;, &lt;b&gt; and line breaks; an unclosed tag applies to the rest of the text.
/// Per-frame writers use <see cref="SetText(ReadOnlySpan{char})"/>, which copies into a buffer the
/// label owns and allocates nothing once the buffer is large enough.
/// </summary>
public sealed class Label : Component
{
    private char[] buffer = new char[32];
    private int length;
    private string? cached = "";

    /// <summary>Size of the text in UI units when no size tag applies.</summary>
    public float fontSize = 28f;
    /// <summary>UI units per point of a &lt;size=N&gt; tag.</summary>
    public float pointScale = 1f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool richText = true;
    public bool bold;
    /// <summary>
    /// Kept on one line: a text too wide for its box is drawn smaller instead of wrapping (a price, a
    /// balance), also where a small window raised the text's size to stay legible.
    /// </summary>
    public bool singleLine;
    /// <summary>A soft shadow under the text for legibility over the scene.</summary>
    public bool shadow = true;

    /// <summary>Counts changes of the text; drawing code re-lays the text when it moves.</summary>
    public int Version { get; private set; }

    public string text
    {
        get => cached ??= new string(buffer, 0, length);
        set => SetText(value.AsSpan(), value);
    }

    public ReadOnlySpan<char> TextSpan => buffer.AsSpan(0, length);

    public void SetText(ReadOnlySpan<char> value) => SetText(value, null);

    private void SetText(ReadOnlySpan<char> value, string? asString)
    {
        if (value.SequenceEqual(buffer.AsSpan(0, length))) return;
        if (value.Length > buffer.Length) buffer = new char[Math.Max(value.Length, buffer.Length * 2)];
        value.CopyTo(buffer);
        length = value.Length;
        cached = asString;
        Version++;
    }

    protected internal override void OnCopied()
    {
        var own = new char[buffer.Length];
        Array.Copy(buffer, own, length);
        buffer = own;
    }
}
