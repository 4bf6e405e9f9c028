using EndlessDrive.Desktop.Rendering;
using EndlessDrive.Desktop.UiDrawing;
using EndlessDrive.Game.Replay;

namespace EndlessDrive.Desktop.Window;

/// <summary>
/// A recorded run playing in the window. The run's own frames drive the game (its pointer, keys and
/// time steps); the viewer's input only works the controls drawn over it: pause, ×1, ×2, ×4 and back
/// to the menu, by button or by key (Space or P, 1, 2, 4, Esc or H).
/// </summary>
internal sealed class ReplayScreen(ReplayWorld world)
{
    private static readonly (string Caption, int Speed)[] Buttons = [("PAUSE", 0), ("×1", 1), ("×2", 2), ("×4", 4), ("MENU", -1)];
    private static readonly Color Back = new(0.06f, 0.08f, 0.13f, 0.85f);
    private static readonly Color Chosen = new(0.96f, 0.69f, 0.18f, 1f);
    private static readonly Color OnChosen = Color.Hex("#3A2500");
    private const float ButtonY = 650f, ButtonH = 48f, Gap = 10f, Left = 24f;
    private readonly HashSet<Key> before = new();
    private bool wasDown;

    public ReplayWorld World => world;
    public int Speed { get; private set; } = 1;
    public bool Paused { get; private set; }

    /// <summary>The viewer asked for the menu; the loop takes the game back to it.</summary>
    public bool BackToMenu { get; private set; }

    /// <summary>Works the controls with the viewer's input, then drives as many recorded frames as the speed asks.</summary>
    public void Advance(InputFrame viewer, InputFrame engine)
    {
        Controls(viewer);
        if (Paused || world.Finished) return;
        for (var i = 0; i < Speed && world.Step(engine); i++) { }
    }

    private void Controls(InputFrame viewer)
    {
        if (Pressed(viewer, Key.Space) || Pressed(viewer, Key.P)) Paused = !Paused;
        if (Pressed(viewer, Key.D1)) Choose(1);
        if (Pressed(viewer, Key.D2)) Choose(2);
        if (Pressed(viewer, Key.D4)) Choose(4);
        if (Pressed(viewer, Key.Escape) || Pressed(viewer, Key.H)) BackToMenu = true;
        before.Clear();
        foreach (var k in viewer.KeysDown) before.Add(k);

        var click = wasDown && !viewer.PointerDown;
        wasDown = viewer.PointerDown;
        if (!click) return;
        var scale = ScaleOf(viewer);
        for (var i = 0; i < Buttons.Length; i++)
        {
            var r = Shapes2D.Px(Box(i), scale);
            var p = viewer.PointerPosition;
            if (p.X < r.X || p.Y < r.Y || p.X > r.X + r.Width || p.Y > r.Y + r.Height) continue;
            var speed = Buttons[i].Speed;
            if (speed < 0) BackToMenu = true;
            else if (speed == 0) Paused = !Paused;
            else Choose(speed);
        }
    }

    private void Choose(int speed)
    {
        Speed = speed;
        Paused = false;
    }

    private bool Pressed(InputFrame viewer, Key key) => viewer.KeysDown.Contains(key) && !before.Contains(key);

    private static float ScaleOf(InputFrame f) => MathF.Max(0.01f, MathF.Min(f.ScreenWidth / 1280f, f.ScreenHeight / 720f));

    private static Rect Box(int i)
    {
        var x = Left;
        for (var j = 0; j < i; j++) x += Width(j) + Gap;
        return new Rect(x, ButtonY, Width(i), ButtonH);
    }

    private static float Width(int i) => Buttons[i].Speed <= 0 ? 110f : 64f;

    public void Draw(TextPainter text, InputFrame viewer)
    {
        var scale = ScaleOf(viewer);
        for (var i = 0; i < Buttons.Length; i++)
        {
            var (caption, speed) = Buttons[i];
            if (speed == 0 && Paused) caption = "PLAY";
            var on = speed == 0 ? Paused : speed > 0 && !Paused && Speed == speed;
            var box = Box(i);
            Shapes2D.RoundedRect(Shapes2D.Px(box, scale), 12f * scale, (on ? Chosen : Back).ToRl());
            text.DrawPlain(caption, box, 22f, on ? OnChosen : Color.White, TextAlign.Center, scale, bold: true);
        }
        var state = world.Finished ? "END OF THE RUN" : Paused ? "PAUSED" : "";
        if (state != "") text.DrawPlain(state, new Rect(0, 300, 1280, 60), 40f, Color.White, TextAlign.Center, scale, bold: true, shadow: true);
    }
}
