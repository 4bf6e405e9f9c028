/*
 * Builds on-screen controls from code, one call per control. An At value carries the placement and
 * writes it into a UIRect through ApplyTo. Node creates a child object, parents it and applies the
 * placement, and the control methods add their components to the object it returns. Button goes
 * through Panel for its background and through Text for its caption. Canvas makes a root without a
 * parent, whose transform is then the parent to pass to the others.
 */
namespace EndlessDrive.Game;

/// <summary>Where a screen element sits: an anchor in the parent (0..1, top left is 0,0), an offset and a size in UI units.</summary>
public readonly record struct At(float AnchorX, float AnchorY, float X, float Y, float Width, float Height, bool Fill = false, float Inset = 0)
{
    /// <summary>Fills the parent, less an inset on every side.</summary>
    public static At Stretch(float inset = 0) => new(0, 0, 0, 0, 0, 0, true, inset);
    public static At Center(float w, float h, float x = 0, float y = 0) => new(0.5f, 0.5f, x, y, w, h);
    public static At TopLeft(float x, float y, float w, float h) => new(0, 0, x, y, w, h);
    /// <summary>
    /// The vertical offset comes first and x last, unlike TopLeft. All arguments are floats, so a
    /// swapped pair still compiles. Top(40, 800, 90) means anchor (0.5, 0), offset (0, 40) and size
    /// 800 by 90.
    /// </summary>
    public static At Top(float y, float w, float h, float x = 0) => new(0.5f, 0, x, y, w, h);
    public static At TopRight(float x, float y, float w, float h) => new(1, 0, x, y, w, h);
    public static At Bottom(float y, float w, float h, float x = 0) => new(0.5f, 1, x, y, w, h);
    public static At BottomLeft(float x, float y, float w, float h) => new(0, 1, x, y, w, h);
    public static At BottomRight(float x, float y, float w, float h) => new(1, 1, x, y, w, h);

    public void ApplyTo(UIRect r)
    {
        // With Fill set only Inset counts; the anchor, offset and size are ignored.
        if (Fill) r.Stretch(Inset, Inset, Inset, Inset);
        else r.Place(new Vector2(AnchorX, AnchorY), new Vector2(X, Y), new Vector2(Width, Height));
    }
}

/// <summary>The game's look for screen controls: flat, rounded, sized for a 1280×720 window.</summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.88f);
    public static readonly Color CardColor = new(0.14f, 0.17f, 0.25f, 0.95f);
    public static readonly Color Accent = Color.Hex("#FFB627");
    public static readonly Color AccentDark = Color.Hex("#E08E0B");
    public static readonly Color Positive = Color.Hex("#3CCF6E");
    public static readonly Color Negative = Color.Hex("#F2545B");
    public static readonly Color Info = Color.Hex("#3FA7F5");
    public static readonly Color TextColor = Color.White;
    public static readonly Color MutedText = new(0.78f, 0.82f, 0.9f);
    public static readonly Color Dim = new(0, 0, 0, 0.55f);

    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        go.AddComponent<UIRect>().Stretch();
        return go;
    }

    /// <summary>An empty element, for grouping.</summary>
    public static GameObject Node(Transform parent, string name, At at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        at.ApplyTo(go.AddComponent<UIRect>());
        return go;
    }

    /// <summary>
    /// A Color value cannot be a constant default argument, so null stands for PanelColor here and
    /// for each method's own default elsewhere.
    /// </summary>
    public static Image Panel(Transform parent, string name, At at, Color? color = null, float radius = 18f)
    {
        var go = Node(parent, name, at);
        var img = go.AddComponent<Image>();
        img.color = color ?? PanelColor;
        img.cornerRadius = radius;
        return img;
    }

    public static Label Text(Transform parent, string name, string text, At at, float size = 28f, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false)
    {
        var go = Node(parent, name, at);
        var l = go.AddComponent<Label>();
        l.text = text;
        l.fontSize = size;
        l.alignment = align;
        l.color = color ?? TextColor;
        l.bold = bold;
        return l;
    }

    public static Button Button(Transform parent, string name, string caption, At at, Action? onClick, Color? color = null, float textSize = 30f)
    {
        // Accent is filled in here because a null passed on would become PanelColor. The corner
        // radius is 30% of the shorter side: a 260 by 80 button gets 24. A stretched placement has
        // zero width and height, so its radius is 0.
        var img = Panel(parent, name, at, color ?? Accent, MathF.Min(at.Height, at.Width) * 0.3f);
        var b = img.gameObject.AddComponent<Button>();
        if (onClick != null) b.onClick.AddListener(onClick);
        // An empty caption adds no label, but null throws. ButtonFinder identifies buttons by this
        // label's text, so changing a caption can stop the automatic player from finding its
        // button.
        if (caption.Length > 0) Text(img.transform, "Caption", caption, At.Stretch(4), textSize, TextAlign.Center, TextColor, true);
        return b;
    }

    public static Slider Slider(Transform parent, string name, At at, float min, float max, float value, Action<float>? onChange)
    {
        var go = Node(parent, name, at);
        var s = go.AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        // The range is set before the value, and the listener is added last, so nothing done
        // during setup reaches onChange; the caller applies the starting value itself if it needs
        // to take effect.
        s.SetValueWithoutNotify(value);
        if (onChange != null) s.onValueChanged.AddListener(onChange);
        return s;
    }

    public static Toggle Toggle(Transform parent, string name, At at, bool isOn, Action<bool>? onChange)
    {
        var go = Node(parent, name, at);
        var t = go.AddComponent<Toggle>();
        // Set silently and before the listener is added, so building the toggle does not run
        // onChange.
        t.SetIsOnWithoutNotify(isOn);
        if (onChange != null) t.onValueChanged.AddListener(onChange);
        return t;
    }

    /// <summary>
    /// No starting index is taken. A caller that needs one sets it on the returned Dropdown, when
    /// onChange is already attached.
    /// </summary>
    public static Dropdown Dropdown(Transform parent, string name, At at, IEnumerable<string> options, Action<int>? onChange)
    {
        var go = Node(parent, name, at);
        var img = go.AddComponent<Image>();
        img.color = CardColor;
        img.cornerRadius = 10f;
        var d = go.AddComponent<Dropdown>();
        d.options.AddRange(options);
        if (onChange != null) d.onValueChanged.AddListener(onChange);
        return d;
    }

    /// <summary>
    /// The callback hangs on the end of editing, not on each keystroke.
    /// </summary>
    public static InputField Input(Transform parent, string name, At at, string placeholder, Action<string>? onEndEdit = null)
    {
        var go = Node(parent, name, at);
        var img = go.AddComponent<Image>();
        img.color = new Color(1, 1, 1, 0.95f);
        img.cornerRadius = 10f;
        var f = go.AddComponent<InputField>();
        f.placeholder = placeholder;
        if (onEndEdit != null) f.onEndEdit.AddListener(onEndEdit);
        return f;
    }
}
