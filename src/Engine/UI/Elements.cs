namespace EndlessDrive.Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>A flat, optionally rounded rectangle (or circle) with a colour. Turned by its transform's z angle.</summary>
public sealed class Image : Component
{
    public Color color = Color.White;
    /// <summary>Corner radius in UI units; half the shorter side makes a pill.</summary>
    public float cornerRadius;
    public bool circle;
    /// <summary>Blocks clicks on what lies beneath.</summary>
    public bool raycastTarget = true;
    /// <summary>An outline width in UI units (0 for none).</summary>
    public float outline;
    public Color outlineColor = new(0, 0, 0, 0.35f);
}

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

/// <summary>A push button; <see cref="onClick"/> fires when a press is released over it.</summary>
public sealed class Button : Component
{
    public UIEvent onClick = new();
    public bool interactable = true;
    /// <summary>Whether arrows, Tab and the gamepad can move the focus onto it (see <see cref="UISystem.FocusedButton"/>).</summary>
    public bool navigable = true;
    public bool IsPressed { get; internal set; }
    public bool IsHovered { get; internal set; }

    /// <summary>What a click does; the UI system calls it, tests may too.</summary>
    public void Click()
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }
}

public sealed class Slider : Component
{
    private float current;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public UIEvent<float> onValueChanged = new();
    public bool interactable = true;
    public Color fillColor = new(0.3f, 0.75f, 1f);

    public float value
    {
        get => current;
        set
        {
            var v = Math.Clamp(wholeNumbers ? MathF.Round(value) : value, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
            if (v == current) return;
            current = v;
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);

    public void SetValueWithoutNotify(float v) =>
        current = Math.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
}

public sealed class Toggle : Component
{
    private bool on;
    public UIEvent<bool> onValueChanged = new();
    public bool interactable = true;
    public Color onColor = new(0.3f, 0.8f, 0.45f);

    public bool isOn
    {
        get => on;
        set
        {
            if (value == on) return;
            on = value;
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool v) => on = v;
}

/// <summary>A chooser of one entry; a click opens the list of options below it.</summary>
public sealed class Dropdown : Component
{
    private int selected;
    public List<string> options = new();
    public UIEvent<int> onValueChanged = new();
    public bool interactable = true;
    public bool expanded;
    public float optionHeight = 44f;

    public int value
    {
        get => selected;
        set
        {
            var v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == selected) return;
            selected = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int v) => selected = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);

    public string captionText => selected >= 0 && selected < options.Count ? options[selected] : "";

    /// <summary>The rectangle of option i in UI units while the list is open.</summary>
    public Rect OptionRect(int i)
    {
        var r = gameObject.GetComponent<UIRect>()?.rect ?? default;
        return new Rect(r.x, r.yMax + i * optionHeight, r.width, optionHeight);
    }
}

/// <summary>A one-line text entry. Typing goes to the focused field; Enter or a click elsewhere ends the edit.</summary>
public sealed class InputField : Component
{
    private string current = "";
    public string placeholder = "";
    public int characterLimit;
    public bool interactable = true;
    public UIEvent<string> onValueChanged = new();
    public UIEvent<string> onEndEdit = new();
    public bool isFocused { get; internal set; }

    public string text
    {
        get => current;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == current) return;
            current = v;
            onValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string v) => current = v ?? "";

    internal void EndEdit()
    {
        if (!isFocused) return;
        isFocused = false;
        onEndEdit.Invoke(current);
    }
}
