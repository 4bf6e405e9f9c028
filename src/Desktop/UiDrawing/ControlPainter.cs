/*
 * Paints controls from their current state and changes nothing in them. Rectangles arrive in UI
 * units: shapes are converted to pixels before they are drawn, while text is handed over in UI
 * units together with the scale. A dropdown is painted in two calls, caption and list, so that the
 * caller can leave the open list until after the other controls.
 */
using EndlessDrive.Desktop.Rendering;
using Raylib_cs;

namespace EndlessDrive.Desktop.UiDrawing;

/// <summary>The looks of the screen controls that are more than an image: sliders, switches, dropdowns and text fields.</summary>
internal sealed class ControlPainter(TextPainter text)
{
    private static readonly Color Track = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Knob = new(0.97f, 0.97f, 1f);
    private static readonly Color Off = new(0.42f, 0.46f, 0.55f);
    private static readonly Color FieldText = new(0.1f, 0.11f, 0.16f);
    private static readonly Color Placeholder = new(0.45f, 0.48f, 0.55f);
    private static readonly Color ListBack = new(0.12f, 0.14f, 0.21f);
    private static readonly Color ListHover = new(1f, 1f, 1f, 0.1f);
    private static readonly Color Selected = Color.Hex("#FFB627");

    public void Slider(Slider s, Rect r, float scale)
    {
        var px = Shapes2D.Px(r, scale);
        var dim = s.interactable ? 1f : 0.5f;
        // The minimums keep a small slider visible: below 12.5 pixels of height the track stays 4
        // thick, and below 8 the knob's radius stays 4. At 30 pixels the track is 9.6 and the
        // radius 15.
        var trackH = MathF.Max(4f, px.Height * 0.32f);
        var track = new Rectangle(px.X, px.Y + (px.Height - trackH) / 2f, px.Width, trackH);
        Shapes2D.RoundedRect(track, trackH / 2f, Track.ToRl(dim));
        var t = Math.Clamp(s.normalizedValue, 0f, 1f);
        var fill = track with { Width = track.Width * t };
        Shapes2D.RoundedRect(fill, trackH / 2f, s.fillColor.ToRl(dim));
        // The knob's centre travels the full track, so at 0 and 1 half of the knob reaches past
        // the rectangle's side.
        var knob = new Vector2(px.X + px.Width * t, px.Y + px.Height / 2f);
        var radius = MathF.Max(trackH, px.Height * 0.5f);
        // The shadow goes first, slightly lower, so that the knob covers all but its edge.
        Shapes2D.Circle(knob + new Vector2(0, 2f * scale), radius, new RlColor(0, 0, 0, 60));
        Shapes2D.Circle(knob, radius, Knob.ToRl(dim));
    }

    /// <summary>A switch: a pill that turns the toggle's colour when on, with the knob at that end.</summary>
    public void Toggle(Toggle t, Rect r, float scale)
    {
        var px = Shapes2D.Px(r, scale);
        // Keeps the pill's shape in any rectangle: 100 by 40 pixels gives a pill of 76 by 40, and
        // a narrow 48 by 40 gives 48 by 30. It sits at the left, centred vertically.
        var h = MathF.Min(px.Height, px.Width / 1.6f);
        var w = MathF.Min(px.Width, h * 1.9f);
        var pill = new Rectangle(px.X, px.Y + (px.Height - h) / 2f, w, h);
        var dim = t.interactable ? 1f : 0.5f;
        Shapes2D.RoundedRect(pill, h / 2f, (t.isOn ? t.onColor : Off).ToRl(dim));
        // With the centre half a height from the pill's end, this radius leaves a margin of a
        // tenth of the height around the knob.
        var radius = h * 0.4f;
        var cx = t.isOn ? pill.X + w - h / 2f : pill.X + h / 2f;
        Shapes2D.Circle(new Vector2(cx, pill.Y + h / 2f), radius, Knob.ToRl(dim));
    }

    /// <summary>
    /// The text box stops short of the arrow. For 200 by 50 units the padding is 15 and the arrow
    /// 16, so text runs from 15 to 166 and the arrow is centred at 177.
    /// </summary>
    public void DropdownCaption(Dropdown d, Rect r, float scale)
    {
        var size = MathF.Min(r.height * 0.48f, 28f);
        var pad = r.height * 0.3f;
        var arrow = r.height * 0.32f;
        var box = new Rect(r.x + pad, r.y, r.width - pad * 2.2f - arrow, r.height);
        text.DrawPlain(d.captionText, box, size, Color.White.WithAlpha(d.interactable ? 1f : 0.5f), TextAlign.Left, scale);
        var c = new Vector2((r.xMax - pad - arrow / 2f) * scale, (r.y + r.height / 2f) * scale);
        Shapes2D.ArrowDown(c, arrow * scale, Color.White.ToRl(d.expanded ? 1f : 0.8f));
    }

    /// <summary>The open list of a dropdown, drawn over everything else.</summary>
    public void DropdownList(Dropdown d, float scale, Vector2 pointer)
    {
        if (d.options.Count == 0) return;
        var first = d.OptionRect(0);
        // One background serves the whole list, which holds only while the option rows are equally
        // high and stacked without gaps from the first.
        var all = new Rect(first.x, first.y, first.width, first.height * d.options.Count);
        var px = Shapes2D.Px(all, scale);
        Shapes2D.RoundedRect(new Rectangle(px.X, px.Y + 4 * scale, px.Width, px.Height), 10f * scale, new RlColor(0, 0, 0, 70));
        Shapes2D.RoundedRect(px, 10f * scale, ListBack.ToRl());
        for (var i = 0; i < d.options.Count; i++)
        {
            var row = d.OptionRect(i);
            // The pointer is compared with the unscaled row, so it must be given in UI units.
            if (row.Contains(pointer)) Shapes2D.RoundedRect(Shapes2D.Px(row, scale), 8f * scale, ListHover.ToRl());
            var pad = row.height * 0.3f;
            var size = MathF.Min(row.height * 0.46f, 26f);
            var color = i == d.value ? Selected : Color.White;
            text.DrawPlain(d.options[i], new Rect(row.x + pad, row.y, row.width - pad * 2f, row.height), size, color, TextAlign.Left, scale, i == d.value);
        }
    }

    /// <summary>The field's text (or its placeholder), the tail kept in view while typing, and a blinking caret.</summary>
    public void InputField(InputField f, Rect r, float scale)
    {
        var size = MathF.Min(r.height * 0.46f, 30f);
        var pad = MathF.Min(r.height * 0.3f, 16f);
        var inner = new Rect(r.x + pad, r.y, MathF.Max(0, r.width - pad * 2f), r.height);
        var empty = f.text.Length == 0;
        ReadOnlySpan<char> shown = empty ? f.placeholder : f.text;
        var width = text.Measure(shown, size);
        // What does not fit is pushed out on the left while typing. A text 250 wide in a field of
        // 200 overflows by 50, so the box starts 50 earlier and the last 200 stay in view. Without
        // focus, the start of the text shows instead.
        var overflow = MathF.Max(0f, width - inner.width);
        var clip = Shapes2D.Px(inner, scale);
        // The integer cast cuts off fractions, so the size is rounded up to keep the last pixels
        // of the glyphs.
        FlatDraw.Clip((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width) + 2, (int)MathF.Ceiling(clip.Height));
        var box = inner with { x = inner.x - (f.isFocused && !empty ? overflow : 0f), width = inner.width + overflow };
        text.DrawPlain(shown, box, size, empty ? Placeholder : FieldText, TextAlign.Left, scale);
        // Ended before the early return below, or the clip would stay on for whatever is drawn
        // next.
        FlatDraw.EndClip();
        // The caret shows for half a second and hides for the next half.
        if (!f.isFocused || (int)(Time.unscaledTime * 2f) % 2 == 1) return;
        // Follows the end of the text but stops at the field's inner edge once the text overflows;
        // over a placeholder it stands at the start.
        var caretX = inner.x + (empty ? 0f : MathF.Min(width, inner.width)) + 1f;
        var caret = new Rectangle(caretX * scale, (r.y + r.height * 0.22f) * scale, MathF.Max(1.5f, 2f * scale), r.height * 0.56f * scale);
        FlatDraw.Rectangle(caret, FieldText.ToRl());
    }
}
