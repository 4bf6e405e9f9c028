/*
 * Builds the wheel screen under the overlay canvas and leaves the parts that change during play in
 * the game manager's wheel fields: the turning wheel, the lock with its countdown, and the result
 * box. The wheel is drawn from thin rays, edge lines and captions, all placed by angle through
 * Turned, with the angles taken from WheelSlots. Pointer, buttons and overlays hang on the card
 * instead, so they stay still while the wheel turns. The screen, the lock and the result box all
 * start hidden, and the spin and unlock buttons pass control to the game manager.
 */
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>
/// The wheel of fortune screen: the eight-slot wheel drawn from the prize table, its pointer, the spin
/// button, the lock panel with the countdown and the unlock-for-an-ad button, and the prize message.
/// </summary>
public static class WheelPanel
{
    public const float Radius = 220f;
    /// <summary>Coloured rays this many degrees apart fill the slots.</summary>
    public const float RayStep = 3f;
    /// <summary>
    /// Offset of the wheel's middle from the card's middle, with y growing downwards. The pointer
    /// uses the same pair, so both move together. The wheel spans x from -370 to 70, clear of the
    /// spin button, which starts at 135.
    /// </summary>
    private const float WheelX = -150f, WheelY = 30f;

    /// <summary>
    /// Indexed by slot number, like the captions below, so both need an entry for every angle in
    /// WheelSlots. The two slots without a prize, 0 and 5, share one grey.
    /// </summary>
    private static readonly Color[] SlotColors =
    [
        Color.Hex("#596173"), Color.Hex("#3CCF6E"), Color.Hex("#3FA7F5"), Color.Hex("#F2545B"),
        Color.Hex("#FFB627"), Color.Hex("#596173"), Color.Hex("#B44CE0"), Color.Hex("#2EC4B6"),
    ];

    private const string Nothing = "✕";
    private static readonly string[] SlotCaptions = [Nothing, "100", "25", "CAR", "421", Nothing, "CAR", "69"];

    public static void Build(MainSceneContext ctx, GameManager gm)
    {
        var panel = Ui.Node(ctx.OverlayCanvas.transform, "Wheel Panel", At.Stretch());
        Ui.Panel(panel.transform, "Dim", At.Stretch(), Ui.Dim, 0);
        var card = Ui.Panel(panel.transform, "Card", At.Center(860, 660), Ui.CardColor.WithAlpha(1f), 24).transform;
        Ui.Text(card, "Title", "WHEEL OF FORTUNE", At.Top(16, 600, 48), 36, TextAlign.Center, Ui.Accent, true);
        var close = Ui.Button(card, "Close Button", "", At.TopRight(-16, 16, 48, 48), () => panel.SetActive(false), Color.Hex("#4B5366"));
        MenuIcons.Cross(close.transform, 26, Ui.TextColor);

        // Only the wheel's own transform is handed over; turning it carries the rays, edges and
        // captions along as its children.
        gm.wheel.wheelSpin = BuildWheel(card).transform;
        BuildPointer(card);
        Ui.Text(card, "About", "One free spin\nevery 12 hours", At.Center(250, 90, 255, -150), 26, TextAlign.Center, Ui.MutedText, true);
        Ui.Button(card, "Spin Button", "SPIN", At.Center(240, 96, 255, 20), gm.SpinTheWheel, Ui.Positive, 44);

        BuildLock(card, gm);
        BuildResult(card, gm);
        gm.wheel.wheelPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>The wheel turns about its centre; slot i fills its span clockwise from the pointer.</summary>
    private static GameObject BuildWheel(Transform card)
    {
        var wheel = Ui.Node(card, "Wheel", At.Center(2 * Radius, 2 * Radius, WheelX, WheelY));
        var w = wheel.transform;
        Disc(w, "Wheel Face", At.Stretch(), Color.Hex("#1A1E28"));
        // The rim divided among 120 rays gives 2π × 220 / 120 ≈ 11.5 each; a quarter more, about
        // 14.4, makes neighbours overlap so that no gaps show at the rim.
        var width = 2f * MathF.PI * Radius / (360f / RayStep) * 1.25f;
        // Starting half a step in puts each ray in the middle of its 3°: 1.5, 4.5 and so on up to
        // 358.5.
        for (var angle = RayStep / 2; angle < 360f; angle += RayStep)
        {
            // The nearest slot decides the colour, so the fill follows the angles in WheelSlots
            // without a second table of spans.
            var slot = WheelSlots.NearestSlot(angle);
            Spoke(w, "Slot " + slot + " Ray", angle, width, Radius - 2, SlotColors[slot]);
        }
        for (var slot = 0; slot < WheelSlots.Angles.Length; slot++)
        {
            var (from, to) = WheelSlots.Span(slot);
            // Each slot draws only its starting edge; the line at its end is the next slot's
            // starting edge.
            Spoke(w, "Slot Edge", from, 4f, Radius, Color.White.WithAlpha(0.9f));
            // The mean is the middle of the slot only if the span's ends do not wrap: -10 to 10
            // gives 0, whereas 350 to 10 would give 180, the opposite side.
            var holder = Turned(w, "Slot " + slot + " Caption", (from + to) / 2f);
            var prize = Ui.Text(holder, "Prize", SlotCaptions[slot], At.Top(30, 90, 40), 28, TextAlign.Center, Color.White, true);
            // A turned ✕ reads as a "+" near 45°: the mark for nothing stays upright as the wheel turns.
            // It turns about its own middle, so it stays where the slot's caption is.
            if (SlotCaptions[slot] != Nothing) continue;
            // The pivot moves to the caption's middle, so half its height of 40 is added to the
            // top offset of 30 to keep it in the same place.
            prize.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 30 + 20), new Vector2(90, 40), new Vector2(0.5f, 0.5f));
            prize.gameObject.AddComponent<KeepUpright>();
            prize.fontSize = 36;
        }
        var rim = Disc(w, "Rim", At.Stretch(-6), Color.Clear);
        rim.outline = 12;
        rim.outlineColor = Ui.AccentDark;
        Disc(w, "Hub", At.Center(70, 70), Ui.Accent);
        Disc(w, "Hub Cap", At.Center(34, 34), Ui.AccentDark);
        return wheel;
    }

    /// <summary>A node the size of the wheel, turned clockwise by <paramref name="clockwise"/> degrees from the pointer.</summary>
    private static Transform Turned(Transform wheel, string name, float clockwise)
    {
        var holder = Ui.Node(wheel, name, At.Stretch());
        // Positive z angles turn the other way here, hence the minus. The node covers the whole
        // wheel, so a child at its top edge lands on the rim at the given angle: 90 puts it on the
        // right.
        holder.transform.localRotation = Euler.FromDegrees(0, 0, -clockwise);
        return holder.transform;
    }

    /// <summary>
    /// The strip's top offset is the radius minus its length, so its inner end meets the wheel's
    /// centre whatever the length. A ray of 218 starts 2 inside the edge.
    /// </summary>
    private static void Spoke(Transform wheel, string name, float clockwise, float width, float length, Color color)
    {
        var holder = Turned(wheel, name, clockwise);
        Ui.Panel(holder, "Spoke", At.Top(Radius - length, width, length), color, 0).raycastTarget = false;
    }

    private static Image Disc(Transform parent, string name, At at, Color color)
    {
        var img = Ui.Panel(parent, name, at, color, 0);
        img.circle = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A fixed pointer above the wheel, pointing down at the winning slot.</summary>
    private static void BuildPointer(Transform card)
    {
        // A square turned by 45° makes a diamond whose corners lie about 24 from its middle. With
        // the middle 2 above the wheel's edge, the lower corner reaches some 22 into the slot.
        var tip = Ui.Panel(card, "Pointer", At.Center(34, 34, WheelX, WheelY - Radius - 2), Color.White, 4);
        tip.transform.localRotation = Euler.FromDegrees(0, 0, 45f);
        tip.raycastTarget = false;
        // Spans 11 to 33 above the wheel's edge, which covers the diamond's upper corner at about
        // 26 and leaves only the lower one as a point.
        var cap = Ui.Panel(card, "Pointer Cap", At.Center(44, 22, WheelX, WheelY - Radius - 22), Color.White, 8);
        cap.raycastTarget = false;
    }

    /// <summary>
    /// The clear cover holds everything and is the object handed to the game manager, so one switch
    /// shows or hides shade, countdown and button together.
    /// </summary>
    private static void BuildLock(Transform card, GameManager gm)
    {
        var cover = Ui.Panel(card, "Lock Panel", At.Stretch(0), Color.Clear, 0);
        // An inset of 74 at the top keeps the title and the close button free, as both end 64
        // below the card's edge.
        cover.gameObject.GetComponent<UIRect>()!.Stretch(0, 74, 0, 0);
        var shade = Ui.Panel(cover.transform, "Shade", At.Stretch(), new Color(0.05f, 0.06f, 0.1f, 0.86f), 24);
        var s = shade.transform;
        var icon = Ui.Node(s, "Padlock", At.Top(70, 80, 80));
        MenuIcons.Padlock(icon.transform, 76, Ui.Accent);
        Ui.Text(s, "Caption", "Next free spin in", At.Top(170, 500, 44), 32, TextAlign.Center, Ui.MutedText, true);
        gm.wheel.coinsLockTimeTxt = Ui.Text(s, "Countdown", "12:00:00", At.Top(218, 500, 90), 76, TextAlign.Center, Ui.TextColor, true);
        var unlock = Ui.Button(s, "Unlock Button", "FREE SPIN NOW <size=75%>(watch an ad)", At.Top(350, 440, 84), gm.UnlockForAd, Ui.Info, 28);
        // The label is fetched back from the button so that its present text can serve as the
        // wording for a ready ad, without writing it twice.
        var caption = unlock.GetComponentInChildren<Label>()!;
        AdButtons.Mark(unlock, caption, caption.text, "FREE SPIN <size=75%>(ad loading…)");
        gm.wheel.coinsLockPanel = cover.gameObject;
        cover.gameObject.SetActive(false);
    }

    /// <summary>
    /// The box lies over the card, inside the wheel screen, so OK returns to the wheel rather than
    /// closing it. Its text stays empty until it is filled through wheelResultTxt.
    /// </summary>
    private static void BuildResult(Transform card, GameManager gm)
    {
        var result = Ui.Node(card, "Wheel Result", At.Stretch());
        Ui.Panel(result.transform, "Dim", At.Stretch(), Ui.Dim, 24);
        var box = Ui.Panel(result.transform, "Result Card", At.Center(540, 260), Color.Hex("#262C3B"), 24).transform;
        Ui.Text(box, "Heading", "PRIZE", At.Top(20, 300, 40), 30, TextAlign.Center, Ui.Accent, true);
        gm.wheel.wheelResultTxt = Ui.Text(box, "Result Text", "", At.Top(66, 480, 90), 28, TextAlign.Center, Ui.TextColor, true);
        Ui.Button(box, "OK Button", "OK", At.Bottom(-22, 200, 64), () => result.SetActive(false), Ui.Positive, 30);
        gm.wheel.wheelResultPanel = result;
        result.SetActive(false);
    }
}
