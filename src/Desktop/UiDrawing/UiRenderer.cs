using EndlessDrive.Desktop.Rendering;

namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>
/// Draws the screen controls over the scene in the UI's drawing order, scaled from the 1280×720
/// reference to the window. An element turned about z (a needle, a wheel) is drawn turned about its
/// pivot, and its children turn with it; an open dropdown's list comes last, over everything.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly FontSet fonts;
    private readonly TextPainter text;
    private readonly ControlPainter controls;

    public UiRenderer()
    {
        fonts = FontSet.Load();
        text = new TextPainter(fonts);
        controls = new ControlPainter(text);
    }

    public TextPainter Text => text;

    /// <summary>False leaves the labels out (the frame-rate benchmark measures what text costs).</summary>
    internal bool DrawLabels { get; set; } = true;

    public void Draw()
    {
        var runtime = Runtime.Current;
        var ui = runtime.UI;
        ui.Collect();
        text.Prune(runtime.SceneVersion);
        var scale = UIRect.ScaleFactor;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsDestroyed) continue;
            var turned = PushTurns(r.transform, scale);
            DrawElement(r, scale);
            if (turned) FlatDraw.EndTurns();
        }
        if (ui.OpenDropdown is { } open && open.Alive())
            controls.DropdownList(open, scale, Input.mousePosition / scale);
    }

    private void DrawElement(UIRect r, float scale)
    {
        var go = r.gameObject;
        var box = r.rect;
        if (go.GetComponent<Image>() is { enabled: true } image) DrawImage(image, go.GetComponent<Button>(), box, scale);
        if (go.GetComponent<Slider>() is { enabled: true } slider) controls.Slider(slider, box, scale);
        if (go.GetComponent<Toggle>() is { enabled: true } toggle) controls.Toggle(toggle, box, scale);
        if (go.GetComponent<Dropdown>() is { enabled: true } dropdown) controls.DropdownCaption(dropdown, box, scale);
        if (go.GetComponent<InputField>() is { enabled: true } field) controls.InputField(field, box, scale);
        if (DrawLabels && go.GetComponent<Label>() is { enabled: true } label) text.DrawLabel(label, box, scale);
    }

    private static void DrawImage(Image image, Button? button, Rect box, float scale)
    {
        var color = image.color;
        if (button != null)
        {
            if (!button.interactable) color = Color.Lerp(color, new Color(0.5f, 0.5f, 0.5f, color.a), 0.5f).WithAlpha(color.a * 0.6f);
            else if (button.IsPressed) color = color.Scale(0.82f);
            else if (button.IsHovered) color = Color.Lerp(color, Color.White.WithAlpha(color.a), 0.12f);
        }
        var px = Shapes2D.Px(box, scale);
        var fill = color.ToRl();
        var outline = image.outline * scale;
        if (image.circle)
        {
            var center = new Vector2(px.X + px.Width / 2f, px.Y + px.Height / 2f);
            var radius = MathF.Min(px.Width, px.Height) / 2f;
            Shapes2D.Circle(center, radius, fill);
            Shapes2D.Ring(center, radius, outline, image.outlineColor.ToRl());
            if (button != null && button == Runtime.Current.UI.FocusedButton) Shapes2D.Ring(center, radius, MathF.Max(2f, 4f * scale), FocusRing);
            return;
        }
        var corner = MathF.Min(image.cornerRadius, MathF.Min(box.width, box.height) / 2f) * scale;
        Shapes2D.RoundedRect(px, corner, fill);
        Shapes2D.RoundedOutline(px, corner, outline, image.outlineColor.ToRl());
        if (button != null && button == Runtime.Current.UI.FocusedButton)
            Shapes2D.RoundedOutline(px, corner, MathF.Max(2f, 4f * scale), FocusRing);
    }

    /// <summary>The ring around the button that keys and the gamepad act on.</summary>
    private static readonly RlColor FocusRing = new(255, 255, 255, 235);

    /// <summary>
    /// Applies the z turns of this element and its ancestors, each about its own pivot; returns false
    /// (and pushes nothing) when nothing on the way up is turned.
    /// </summary>
    private static bool PushTurns(Transform t, float scale)
    {
        var any = false;
        for (var p = t; p != null; p = p.parent)
            if (Turn(p) != 0f && p.gameObject.GetComponent<UIRect>() != null) { any = true; break; }
        if (!any) return false;
        FlatDraw.BeginTurns();
        ApplyTurns(t, scale);
        return true;
    }

    private static void ApplyTurns(Transform t, float scale)
    {
        // The outermost turn goes on first, so it applies last, as a parent's does.
        if (t.parent != null) ApplyTurns(t.parent, scale);
        var angle = Turn(t);
        if (angle == 0f || t.gameObject.GetComponent<UIRect>() is not { } r) return;
        var rect = r.rect;
        var pivot = new Vector2(rect.x + r.pivot.X * rect.width, rect.y + r.pivot.Y * rect.height) * scale;
        // A positive angle turns counter-clockwise on screen, as it does for a scene object seen from the front.
        FlatDraw.Turn(pivot, -angle);
    }

    /// <summary>The turn about z in degrees, from -180 to 180; zero for an unturned element.</summary>
    private static float Turn(Transform t)
    {
        var q = t.localRotation;
        if (q.Z == 0f) return 0f;
        var deg = Euler.ToDegrees(q).Z;
        return deg > 180f ? deg - 360f : deg;
    }

    public void Dispose()
    {
        text.Dispose();
        fonts.Dispose();
    }
}
