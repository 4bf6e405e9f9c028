using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Scenes;

/// <summary>The driving HUD: distance at the top, a round speedometer at the bottom right, the steering hint.</summary>
public static class HudDriving
{
    private static readonly Color GaugeFace = new(0.06f, 0.08f, 0.13f, 0.82f);

    // Radii from the gauge's middle, in UI units: the needle ends at 46, a number's box reaches from
    // 50 to 94 (72 ± 22), a tick from 96 to 112, and the rim is at 118.
    private const float NeedleLength = 46f, NeedleWidth = 8f, MarkRadius = 72f, MarkWidth = 44f, TickRadius = 104f;

    public static GameObject Build(Transform canvas, MyCar car)
    {
        var root = Ui.Node(canvas, "Driving HUD", At.Stretch());
        var content = Ui.Node(root.transform, "HUD Content", At.Stretch());
        var visibility = root.AddComponent<HudVisibility>();
        visibility.car = car.gameObject;
        visibility.content = content;

        // The size tag the car writes is in points; 0.3 units per point makes about 30 units.
        var distance = Ui.Text(content.transform, "Distance", "<size=100>DISTANCE:\n0.000 KM", At.Top(14, 560, 96), 30f, TextAlign.Top, Color.White, true);
        distance.pointScale = 0.3f;
        car.distanceTxt = distance;

        Speedometer(content.transform, car);
        car.tip = Tip(content.transform);
        content.SetActive(false);
        return root;
    }

    /// <summary>Hides the HUD under the game-over panel, which is built after it.</summary>
    public static void HideUnder(GameObject hud, GameObject lostPanel) => hud.GetComponent<HudVisibility>()!.lostPanel = lostPanel;

    private static void Speedometer(Transform parent, MyCar car)
    {
        var gauge = Ui.Panel(parent, "Speedometer", At.BottomRight(-28, -28, 236, 236), GaugeFace, 0f);
        gauge.circle = true;
        gauge.outline = 4f;
        gauge.outlineColor = Ui.Accent.WithAlpha(0.9f);
        gauge.raycastTarget = false;
        var g = gauge.transform;

        // Ticks every 45 speed units along the needle's sweep, near the rim; the numbers stand inside
        // them and the needle ends short of the numbers, so that it never lies over one, not even
        // over the last at top speed.
        for (var s = 0; s <= 270; s += 45)
        {
            var a = MyCar.NeedleAngle(s);
            var dir = Direction(a);
            var tick = Ui.Panel(g, "Tick", At.Center(4, 16, dir.X * TickRadius, dir.Y * TickRadius), s >= 225 ? Ui.Negative : Color.White, 1f);
            tick.raycastTarget = false;
            tick.transform.localRotation = Euler.FromDegrees(0, 0, a);
        }

        var needleGo = Ui.Node(g, "Needle", At.Center(NeedleWidth, NeedleLength));
        // Pivot at the needle's foot, in the gauge's middle: the needle turns about it.
        needleGo.GetComponent<UIRect>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(NeedleWidth, NeedleLength), new Vector2(0.5f, 1f));
        var needle = needleGo.AddComponent<Image>();
        needle.color = Ui.Negative;
        needle.cornerRadius = NeedleWidth / 2f;
        needle.raycastTarget = false;
        needleGo.transform.localRotation = Euler.FromDegrees(0, 0, MyCar.NeedleAngle(0));
        car.speedometer = needleGo.transform;

        // Numbers every 90, each on one line in its box, which keeps it clear of the needle and the ticks.
        for (var s = 0; s <= 270; s += 90)
        {
            var dir = Direction(MyCar.NeedleAngle(s));
            var mark = Ui.Text(g, "Mark", s.ToString(System.Globalization.CultureInfo.InvariantCulture),
                At.Center(MarkWidth, 24, dir.X * MarkRadius, dir.Y * MarkRadius), 18f, TextAlign.Center, Ui.TextColor, true);
            mark.shadow = true;
            mark.singleLine = true;
        }

        var hub = Ui.Panel(g, "Hub", At.Center(22, 22), Ui.Accent, 11f);
        hub.circle = true;
        hub.raycastTarget = false;
        car.speedometerTxt = Ui.Text(g, "Speed", "0.0 Km/h", At.Center(200, 34, 0, 62), 24f, TextAlign.Center, Color.White, true);
    }

    /// <summary>Where a needle turned by <paramref name="degrees"/> points, on a screen with y down (0 is up, 90 is left).</summary>
    private static Vector2 Direction(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(r), -MathF.Cos(r));
    }

    private static GameObject Tip(Transform parent)
    {
        // Under the distance, clear of the car at the bottom of the view.
        var tip = Ui.Panel(parent, "Steering Tip", At.Top(120, 540, 60), Ui.Dim, 30f);
        tip.raycastTarget = false;
        Ui.Text(tip.transform, "Caption", "DRAG OR USE ← → TO STEER", At.Stretch(6), 26f, TextAlign.Center, Color.White, true);
        tip.gameObject.SetActive(false);
        return tip.gameObject;
    }
}
