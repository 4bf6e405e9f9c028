namespace EndlessDrive.Engine;

/// <summary>
/// Screen controls: collects the visible elements in drawing order (canvases by sorting order, then
/// depth first), and routes the pointer to the top-most control under it. Hidden elements are not
/// collected, so they neither draw nor take input.
/// </summary>
public sealed class UISystem
{
    private readonly List<UIRect> drawList = new();
    private readonly List<Canvas> canvases = new();
    private Component? pressedControl;
    private InputField? focused;
    private readonly List<Button> candidates = new();

    /// <summary>
    /// The button that keys and a gamepad act on: arrows (the d-pad, the stick) and Tab move it,
    /// Enter (a gamepad's A) presses it. None until a key moves it or Enter first shows it; a
    /// pointer press clears it.
    /// </summary>
    public Button? FocusedButton { get; private set; }

    /// <summary>Visible screen elements, back to front, as of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<UIRect> DrawList => drawList;

    /// <summary>An open dropdown is drawn last, over everything.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    public void Collect()
    {
        drawList.Clear();
        canvases.Clear();
        Runtime.Current.Scene.FindAll(canvases);
        canvases.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        foreach (var c in canvases) Walk(c.transform);
        if (OpenDropdown != null && (!OpenDropdown.isActiveAndEnabled || !OpenDropdown.expanded)) OpenDropdown = null;
    }

    private void Walk(Transform t)
    {
        if (!t.gameObject.activeSelf) return;
        var r = t.gameObject.GetComponent<UIRect>();
        if (r != null) drawList.Add(r);
        for (var i = 0; i < t.children.Count; i++) Walk(t.children[i]);
    }

    /// <summary>Routes this frame's pointer and keys; called by the frame loop after input is taken.</summary>
    public void ProcessInput()
    {
        Collect();
        var s = UIRect.ScaleFactor;
        var p = Input.mousePosition / s;
        if (Input.pointerPressedThisFrame) Press(p);
        if (Input.pointerHeld && pressedControl is Slider slider) Drag(slider, p);
        if (Input.pointerReleasedThisFrame) Release(p);
        if (focused != null) Type(focused);
        else Navigate();
        foreach (var r in drawList)
        {
            var b = r.gameObject.GetComponent<Button>();
            if (b != null) b.IsHovered = r.rect.Contains(p);
        }
    }

    /// <summary>The top-most control under a point in UI units, or null.</summary>
    public Component? HitTest(Vector2 p)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var r = drawList[i];
            if (!r.rect.Contains(p)) continue;
            var go = r.gameObject;
            var control = ControlOf(go);
            if (control != null) return control;
            var img = go.GetComponent<Image>();
            if (img is { raycastTarget: true }) return img;
        }
        return null;
    }

    /// <summary>
    /// The nearest control at or above an element: a press on a button's caption, icon or badge
    /// belongs to the button. A control that is not interactable takes the press and ignores it.
    /// </summary>
    private static Component? ControlOf(GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var g = t.gameObject;
            if (g.GetComponent<Button>() is { } b) return b.interactable ? b : null;
            if (g.GetComponent<Toggle>() is { } tg) return tg.interactable ? tg : null;
            if (g.GetComponent<Slider>() is { } sl) return sl.interactable ? sl : null;
            if (g.GetComponent<Dropdown>() is { } dd) return dd.interactable ? dd : null;
            if (g.GetComponent<InputField>() is { } inf) return inf.interactable ? inf : null;
        }
        return null;
    }

    private void Navigate()
    {
        Vector2? direction = Input.GetKeyDown(Key.Up) ? new(0, -1) : Input.GetKeyDown(Key.Down) ? new(0, 1)
            : Input.GetKeyDown(Key.Left) ? new(-1, 0) : Input.GetKeyDown(Key.Right) ? new(1, 0) : null;
        var tab = Input.GetKeyDown(Key.Tab);
        var enter = Input.GetKeyDown(Key.Enter);
        // Most frames press none of these: then only the focused button is looked at again.
        if (direction == null && !tab && !enter)
        {
            if (FocusedButton != null && !Focusable(FocusedButton)) FocusedButton = null;
            return;
        }

        candidates.Clear();
        foreach (var r in drawList)
            if (r.gameObject.GetComponent<Button>() is { } b && Focusable(b)) candidates.Add(b);
        if (FocusedButton != null && !candidates.Contains(FocusedButton)) FocusedButton = null;
        if (candidates.Count == 0) return;

        if (tab) FocusedButton = candidates[(candidates.IndexOf(FocusedButton!) + 1) % candidates.Count];
        else if (direction is { } d) FocusedButton = FocusedButton == null ? Largest() : Next(FocusedButton, d) ?? FocusedButton;
        else if (FocusedButton == null) FocusedButton = Largest(); // the first Enter only shows where the focus is
        else FocusedButton.Click();
    }

    /// <summary>Shown, pressable, open to the keys and not covered by something drawn over it.</summary>
    private bool Focusable(Button b)
    {
        if (!b.interactable || !b.navigable || !b.isActiveAndEnabled) return false;
        var r = b.gameObject.GetComponent<UIRect>();
        return r != null && drawList.Contains(r) && HitTest(r.rect.center) == b;
    }

    /// <summary>The first focus goes to the biggest button on top: PLAY, CONTINUE, RESUME.</summary>
    private Button Largest()
    {
        Button best = candidates[0];
        var area = 0f;
        foreach (var b in candidates)
        {
            var r = b.gameObject.GetComponent<UIRect>()!.rect;
            if (r.width * r.height <= area) continue;
            area = r.width * r.height;
            best = b;
        }
        return best;
    }

    /// <summary>The nearest button in a direction, straight ahead counting more than off to the side.</summary>
    private Button? Next(Button from, Vector2 d)
    {
        var c = from.gameObject.GetComponent<UIRect>()!.rect.center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var o = b.gameObject.GetComponent<UIRect>()!.rect.center - c;
            var along = Vector2.Dot(o, d);
            if (along <= 1f) continue;
            var score = along + 2f * MathF.Abs(o.X * d.Y - o.Y * d.X);
            if (score >= bestScore) continue;
            bestScore = score;
            best = b;
        }
        return best;
    }

    private void Press(Vector2 p)
    {
        FocusedButton = null;
        if (OpenDropdown != null)
        {
            var dd = OpenDropdown;
            for (var i = 0; i < dd.options.Count; i++)
            {
                if (!dd.OptionRect(i).Contains(p)) continue;
                dd.expanded = false;
                OpenDropdown = null;
                dd.value = i;
                pressedControl = null;
                return;
            }
            dd.expanded = false;
            OpenDropdown = null;
        }
        var hit = HitTest(p);
        if (focused != null && hit != focused)
        {
            var f = focused;
            focused = null;
            f.EndEdit();
        }
        pressedControl = hit;
        switch (hit)
        {
            case Button b: b.IsPressed = true; break;
            case Slider s: Drag(s, p); break;
            case InputField inf:
                focused = inf;
                inf.isFocused = true;
                break;
        }
    }

    private static void Drag(Slider s, Vector2 p)
    {
        var r = s.gameObject.GetComponent<UIRect>()!.rect;
        var t = r.width <= 0 ? 0 : Math.Clamp((p.X - r.x) / r.width, 0f, 1f);
        s.value = s.minValue + (s.maxValue - s.minValue) * t;
    }

    private void Release(Vector2 p)
    {
        var pressed = pressedControl;
        pressedControl = null;
        if (pressed is Button b) b.IsPressed = false;
        if (pressed == null || !pressed.isActiveAndEnabled) return;
        var r = pressed.gameObject.GetComponent<UIRect>();
        if (r == null || !r.rect.Contains(p)) return;
        switch (pressed)
        {
            case Button button: button.Click(); break;
            case Toggle toggle: toggle.isOn = !toggle.isOn; break;
            case Dropdown dd:
                dd.expanded = !dd.expanded;
                OpenDropdown = dd.expanded ? dd : null;
                break;
        }
    }

    private void Type(InputField f)
    {
        if (!f.isActiveAndEnabled)
        {
            focused = null;
            f.isFocused = false;
            return;
        }
        var text = f.text;
        foreach (var c in Input.typedCharacters)
            if (!char.IsControl(c)) text += c;
        if (Input.GetKeyDown(Key.Backspace) && text.Length > 0) text = text[..^1];
        f.text = text;
        if (Input.GetKeyDown(Key.Enter))
        {
            focused = null;
            f.EndEdit();
        }
    }

    /// <summary>The centre of a control in window pixels: where a person (or the automatic player) clicks.</summary>
    public static Vector2 ScreenCenterOf(Component control)
    {
        var r = control.gameObject.GetComponent<UIRect>() ?? throw new InvalidOperationException("not a screen element");
        return r.screenRect.center;
    }

    internal void Reset()
    {
        pressedControl = null;
        focused = null;
        FocusedButton = null;
        OpenDropdown = null;
        drawList.Clear();
    }
}
