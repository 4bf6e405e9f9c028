/*
 * Keyboard focus is driven over a fixed layout of three visible buttons and one hidden one. The
 * constructor builds the layout, Tap sends a key through the host's input, and Focus reads back
 * which button the UI has chosen. Clicks are collected by button name in a shared list, so a test
 * can tell moving the focus from pressing a button.
 */
namespace EndlessDrive.Engine.Tests;

/// <summary>Moving a focus over the buttons with keys (a gamepad's d-pad and A map onto the same keys).</summary>
public class FocusTests
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host already exists when the
    /// canvas and the buttons are made.
    /// </summary>
    private readonly HeadlessHost host = Fixture.Host();
    private readonly List<string> clicks = new();
    private readonly Transform canvas;
    private readonly Button left, right, wide, hidden;

    public FocusTests()
    {
        var go = Fixture.Object("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<UIRect>().Stretch();
        canvas = go.transform;
        //  [left]   [right]
        //  [      wide      ]
        left = ButtonAt("Left", 100, 100, 200, 80);
        right = ButtonAt("Right", 500, 100, 200, 80);
        wide = ButtonAt("Wide", 100, 300, 600, 100);
        hidden = ButtonAt("Hidden", 900, 100, 200, 80);
        hidden.gameObject.SetActive(false);
        host.Step();
    }

    /// <summary>
    /// Positions count downwards from the top: Wide at y = 300 lies below Left and Right at y =
    /// 100, and the Down cases rely on that.
    /// </summary>
    private Button ButtonAt(string name, float x, float y, float w, float h)
    {
        var go = Fixture.Object(name, canvas);
        go.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Press and release get a frame each. Without the second frame, another Tap of the same key
    /// would not be seen as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        host.HoldKey(key, true);
        host.Step();
        host.HoldKey(key, false);
        host.Step();
    }

    private Button? Focus => host.Runtime.UI.FocusedButton;

    /// <summary>
    /// Wide covers 600 * 100 = 60000 against 200 * 80 = 16000 for the others, so Up and Enter show
    /// the focus there. Tab starts with Left, the first button made. Enter must not click on this
    /// first tap.
    /// </summary>
    [Theory]
    [InlineData(Key.Up)]
    [InlineData(Key.Tab)]
    [InlineData(Key.Enter)]
    public void No_focus_until_a_key_shows_it_on_the_biggest_button_without_pressing_it(Key key)
    {
        Assert.Null(Focus);
        Tap(key);
        Assert.Same(key == Key.Tab ? left : wide, Focus);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("Wide", Key.Up, "Left")] // the nearer one straight above wins
    [InlineData("Left", Key.Right, "Right")]
    [InlineData("Left", Key.Down, "Wide")]
    [InlineData("Right", Key.Down, "Wide")]
    [InlineData("Left", Key.Left, "Left")] // nothing further: the focus stays
    [InlineData("Right", Key.Up, "Right")]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way(string from, Key key, string to)
    {
        // The first key just shows the focus on Wide. Tab then walks on until the wanted start is
        // reached, so the loop ends only if Tab gets to that button.
        Tap(Key.Up);
        while (Focus!.gameObject.name != from) Tap(Key.Tab);
        Tap(key);
        Assert.Equal(to, Focus!.gameObject.name);
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_a_pointer_press_drops_the_focus()
    {
        Tap(Key.Up);
        // The first Up showed the focus on Wide, and this one moves it to Left, which Enter then
        // presses.
        Tap(Key.Up);
        Tap(Key.Enter);
        Assert.Equal(["Left"], clicks);

        // The layout point is multiplied by the scale factor to match the pointer's coordinates.
        // (1200, 700) lies outside all four buttons, so the press drops the focus without hitting
        // one.
        host.Input.PointerPosition = new Vector2(1200, 700) * UIRect.ScaleFactor;
        host.Input.PointerDown = true;
        host.Step();
        host.Input.PointerDown = false;
        host.Step();
        Assert.Null(Focus);
    }

    [Fact]
    public void Hidden_covered_disabled_and_opted_out_buttons_take_no_focus()
    {
        right.interactable = false;
        left.navigable = false;
        // Right is disabled, Left has opted out and Hidden is inactive, which leaves Wide. Tab and
        // Up take turns, so neither way of moving may reach the others.
        for (var i = 0; i < 6; i++)
        {
            Tap(i % 2 == 0 ? Key.Tab : Key.Up);
            Assert.Same(wide, Focus);
        }

        // A dialog over everything: the focus leaves what it covers.
        var cover = Fixture.Object("Dialog", canvas);
        cover.AddComponent<UIRect>().Stretch();
        cover.AddComponent<Image>();
        // One frame without any key is enough for the focus to leave the covered button, and the
        // Down that follows must not bring it back.
        host.Step();
        Assert.Null(Focus);
        Tap(Key.Down);
        Assert.Null(Focus);
        Assert.False(hidden.gameObject.activeSelf);
    }
}
