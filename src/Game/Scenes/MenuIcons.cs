/*
 * Draws the menu's icons by stacking plain panels under a given parent, with sizes as fractions of
 * the icon so they scale together. Order matters within each icon, since later shapes cover
 * earlier ones. The shapes turn raycastTarget off, so a press on an icon reaches the button
 * beneath it.
 */
namespace EndlessDrive.Game.Scenes;

/// <summary>Small icons drawn from flat shapes, so they look the same with any font.</summary>
public static class MenuIcons
{
    private static readonly Color Gold = Color.Hex("#FFC83D");
    private static readonly Color GoldDark = Color.Hex("#D99A1E");

    public static void Coin(Transform parent, At at)
    {
        var outer = Ui.Panel(parent, "Coin Icon", at, Gold, 0);
        outer.circle = true;
        outer.raycastTarget = false;
        // The face is inset by a fifth of the width on each side: a 36 wide coin gets a 7.2 rim
        // and a 21.6 face.
        var inner = Ui.Panel(outer.transform, "Coin Face", At.Stretch(at.Width * 0.2f), GoldDark, 0);
        inner.circle = true;
        inner.raycastTarget = false;
        var shine = Ui.Panel(outer.transform, "Coin Mark", At.Center(at.Width * 0.14f, at.Height * 0.38f), Gold, at.Width * 0.07f);
        shine.raycastTarget = false;
    }

    /// <summary>A gear: four crossed bars make eight teeth around a ring with a hole.</summary>
    public static void Gear(Transform parent, float size, Color color, Color hole)
    {
        // Each bar passes through the centre and gives two opposite teeth, so turns of 0, 45, 90
        // and 135 degrees make eight; a fifth bar would repeat the first.
        for (var i = 0; i < 4; i++)
        {
            var tooth = Ui.Panel(parent, "Gear Tooth", At.Center(size * 0.22f, size), color, 3f);
            tooth.transform.localRotation = Euler.FromDegrees(0, 0, i * 45f);
            tooth.raycastTarget = false;
        }
        var ring = Ui.Panel(parent, "Gear Ring", At.Center(size * 0.76f, size * 0.76f), color, 0);
        ring.circle = true;
        ring.raycastTarget = false;
        // The hole is painted, not cut, so the caller must pass the colour behind the gear, and it
        // must come last to cover the ring and bars.
        var centre = Ui.Panel(parent, "Gear Hole", At.Center(size * 0.32f, size * 0.32f), hole, 0);
        centre.circle = true;
        centre.raycastTarget = false;
    }

    /// <summary>A cross of two bars, for close buttons.</summary>
    public static void Cross(Transform parent, float size, Color color)
    {
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = Ui.Panel(parent, "Cross Bar", At.Center(size * 0.16f, size), color, size * 0.08f);
            bar.transform.localRotation = Euler.FromDegrees(0, 0, angle);
            bar.raycastTarget = false;
        }
    }

    /// <summary>A padlock: a ring for the shackle behind a rounded body.</summary>
    public static void Padlock(Transform parent, float size, Color color)
    {
        // Only the outline is coloured, so the background shows through the ring; the body, drawn
        // later, hides its lower part.
        var shackle = Ui.Panel(parent, "Shackle", At.Center(size * 0.6f, size * 0.6f, 0, -size * 0.2f), Color.Clear, 0);
        shackle.circle = true;
        shackle.outline = size * 0.12f;
        shackle.outlineColor = color;
        shackle.raycastTarget = false;
        var body = Ui.Panel(parent, "Lock Body", At.Center(size * 0.8f, size * 0.56f, 0, size * 0.16f), color, size * 0.1f);
        body.raycastTarget = false;
    }

    /// <summary>A shield: a rounded top and a pointed bottom.</summary>
    public static void Shield(Transform parent, At at, Color color)
    {
        var node = Ui.Node(parent, "Shield Icon", at);
        var w = at.Width;
        var top = Ui.Panel(node.transform, "Shield Top", At.Center(w, w * 0.7f, 0, -w * 0.2f), color, w * 0.18f);
        top.raycastTarget = false;
        // A square of 0.7 w turned by 45 degrees is about 0.99 w across, so its corner forms the
        // tip while the sides match the top's width. Only the width of at sizes the shapes.
        var point = Ui.Panel(node.transform, "Shield Point", At.Center(w * 0.7f, w * 0.7f, 0, w * 0.12f), color, w * 0.08f);
        point.transform.localRotation = Euler.FromDegrees(0, 0, 45f);
        point.raycastTarget = false;
    }
}
