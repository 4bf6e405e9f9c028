/*
 * Builds each picture as a group of flat panels under the parent it is given and hands the groups
 * back inactive, so nothing shows until the caller activates one. The picture methods open a
 * group, then add parts through the shape helper, directly or by way of the disc helper. Parts
 * overlap on purpose, so the order of the calls matters: big backgrounds come first and small
 * details last. Offsets count from the centre, and a smaller y lies higher, as the bottle's cap at
 * -76 above its neck at -56 shows.
 */
namespace EndlessDrive.Game.Platform;

/// <summary>
/// The pictures of the stand-in ad's products, drawn from flat shapes: a tyre in the clouds, a
/// bottle of wax with its sparkle, a folded map with a pin, a can of cola with a comet. One per
/// product, in the order of the product list.
/// </summary>
internal static class AdArt
{
    private static readonly Color Ink = Color.Hex("#1F2430");
    private static readonly Color Paper = Color.Hex("#F7F3E8");

    /// <summary>
    /// The array index is the only link between a picture and its product, so reordering these
    /// calls swaps pictures. Each call creates a new set of nodes.
    /// </summary>
    public static GameObject[] Build(Transform art) => [Tyre(art), Wax(art), Map(art), Cola(art)];

    private static GameObject Group(Transform art, string name)
    {
        var g = Ui.Node(art, name, At.Stretch());
        g.SetActive(false);
        return g;
    }

    private static Image Disc(Transform t, string name, float size, float x, float y, Color c)
    {
        var d = Shape(t, name, At.Center(size, size, x, y), c, size / 2f);
        d.circle = true;
        return d;
    }

    private static Image Shape(Transform t, string name, At at, Color c, float radius = 6f)
    {
        var p = Ui.Panel(t, name, at, c, radius);
        // Decoration must not catch the pointer, or it would take clicks meant for what lies
        // behind it.
        p.raycastTarget = false;
        return p;
    }

    private static GameObject Tyre(Transform art)
    {
        var g = Group(art, "Tyre Art");
        var t = g.transform;
        Shape(t, "Cloud", At.Center(170, 46, -170, 30), Color.White.WithAlpha(0.85f), 23f);
        Shape(t, "Cloud", At.Center(110, 40, -150, 2), Color.White.WithAlpha(0.85f), 20f);
        Shape(t, "Cloud", At.Center(150, 40, 190, -40), Color.White.WithAlpha(0.7f), 20f);
        Disc(t, "Tyre", 160, 20, 0, Ink);
        for (var i = 0; i < 8; i++)
        {
            var tread = Shape(t, "Tread", At.Center(14, 30, 20, 0), Color.Hex("#3A4152"), 3f);
            // Degrees turn the block, radians feed the sine and cosine. The centre sits 66 from
            // the tyre's own centre at x 20: i = 2 gives 90 degrees and the point (86, 0).
            var a = i * 45f;
            var r = a * MathF.PI / 180f;
            tread.GetComponent<UIRect>()!.anchoredPosition = new Vector2(20 + MathF.Sin(r) * 66f, -MathF.Cos(r) * 66f);
            tread.transform.localRotation = Euler.FromDegrees(0, 0, -a);
        }
        Disc(t, "Rim", 82, 20, 0, Color.Hex("#C9CED8"));
        Disc(t, "Hub", 30, 20, 0, Color.Hex("#7B8494"));
        return g;
    }

    private static GameObject Wax(Transform art)
    {
        var g = Group(art, "Wax Art");
        var t = g.transform;
        // The parts overlap by a little so no gap shows: the bottle's top edge is at 16 - 60 =
        // -44, the neck's bottom edge at -56 + 13 = -43.
        Shape(t, "Bottle", At.Center(86, 120, -30, 16), Paper, 18f);
        Shape(t, "Label", At.Center(86, 44, -30, 22), Color.Hex("#E08E0B"), 4f);
        Shape(t, "Neck", At.Center(36, 26, -30, -56), Paper, 6f);
        Shape(t, "Cap", At.Center(46, 22, -30, -76), Ink, 6f);
        foreach (var (x, y, s) in new[] { (60f, -40f, 34f), (100f, 10f, 22f), (40f, 40f, 16f), (-110f, -50f, 18f) })
        {
            var star = Shape(t, "Sparkle", At.Center(s, s, x, y), Color.White, 3f);
            star.transform.localRotation = Euler.FromDegrees(0, 0, 45);
        }
        return g;
    }

    private static GameObject Map(Transform art)
    {
        var g = Group(art, "Map Art");
        var t = g.transform;
        var colours = new[] { Paper, Color.Hex("#E6E0CF"), Paper };
        for (var i = 0; i < 3; i++)
        {
            // Sheets 100 wide at -100, 0 and 100 meet edge to edge.
            var fold = Shape(t, "Fold", At.Center(100, 130, -100 + i * 100, 0), colours[i], 2f);
            fold.transform.localRotation = Euler.FromDegrees(0, 0, i == 1 ? 4f : -4f);
        }
        Shape(t, "Road", At.Center(280, 10, 0, 20), Color.Hex("#F2545B"), 5f);
        Shape(t, "Road", At.Center(10, 110, 40, 0), Color.Hex("#3FA7F5"), 5f);
        Disc(t, "Pin", 44, 40, -40, Color.Hex("#F2545B"));
        Disc(t, "Pin Dot", 16, 40, -40, Color.White);
        return g;
    }

    public static GameObject Cola(Transform art)
    {
        var g = Group(art, "Cola Art");
        var t = g.transform;
        Shape(t, "Tail", At.Center(200, 18, -110, -30), Color.White.WithAlpha(0.45f), 9f).transform.localRotation = Euler.FromDegrees(0, 0, -14);
        Shape(t, "Tail", At.Center(160, 10, -100, -6), Color.White.WithAlpha(0.3f), 5f).transform.localRotation = Euler.FromDegrees(0, 0, -14);
        // Spans x from -22 to 22, covering the tails' near ends.
        Disc(t, "Comet", 44, 0, -56, Color.Hex("#FFF4C2"));
        Shape(t, "Can", At.Center(84, 140, 110, 10), Color.Hex("#B8262E"), 14f);
        Shape(t, "Stripe", At.Center(84, 22, 110, 10), Color.White, 2f);
        Shape(t, "Lid", At.Center(74, 10, 110, -64), Color.Hex("#C9CED8"), 4f);
        return g;
    }
}
