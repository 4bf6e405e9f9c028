/*
 * Drives the UI through a headless host with a simulated pointer and keyboard, and checks which
 * control reacts and what it reports. Canvas, Element and ButtonAt build small layouts in canvas
 * units, while Pointer and ClickAt turn such positions into screen pixels and step the host.
 * Buttons append their name to a shared events list, so its content gives both the receiver and
 * the order of clicks. The other controls are checked through their own change events and state.
 */
namespace EndlessDrive.Engine.Tests;

public class UiTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host and the events
    /// list start fresh each time.
    /// </summary>
    private readonly HeadlessHost host = Fixture.Host();
    private readonly List<string> events = new();

    private static Transform Canvas(int order = 0)
    {
        var go = Fixture.Object("Canvas");
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<UIRect>().Stretch();
        return go.transform;
    }

    private static GameObject Element(Transform parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var go = Fixture.Object(name, parent);
        go.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return go;
    }

    private Button ButtonAt(Transform parent, string name, float x, float y, float w = 200, float h = 100)
    {
        var go = Element(parent, name, x, y, w, h);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.onClick.AddListener(() => events.Add(name));
        return b;
    }

    /// <summary>
    /// Sets the pointer state and runs one frame so that the UI sees it. The scale is read on each
    /// call, which keeps positions in canvas units valid at other screen sizes.
    /// </summary>
    private void Pointer(float x, float y, bool down)
    {
        var scale = UIRect.ScaleFactor;
        host.Input.PointerPosition = new Vector2(x, y) * scale;
        host.Input.PointerDown = down;
        host.Step();
    }

    /// <summary>
    /// Press and release need a frame each; set within the same frame, the press would be
    /// overwritten before the UI saw it.
    /// </summary>
    private void ClickAt(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    [Fact]
    public void The_top_most_control_takes_the_click_by_canvas_order_then_drawing_order()
    {
        var high = Canvas(order: 5);
        var low = Canvas(order: 0);
        ButtonAt(high, "front", 100, 100);
        ButtonAt(low, "back", 100, 100);
        ButtonAt(low, "under", 500, 100);
        ButtonAt(low, "over", 550, 120);

        // (150,150) lies in both front and back, where the higher sorting order wins although that
        // canvas was made first. (600,150) lies in both under (x 500 to 700) and over (x 550 to
        // 750) on one canvas, where the later element wins.
        ClickAt(150, 150);
        ClickAt(600, 150);

        Assert.Equal(new[] { "front", "over" }, events);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("parent")]
    [InlineData("canvas")]
    public void A_hidden_element_takes_no_input(string hidden)
    {
        var back = Canvas(order: 0);
        var front = Canvas(order: 1);
        var group = Element(front, "group", 0, 0, 1280, 720);
        var top = ButtonAt(group.transform, "top", 100, 100);
        ButtonAt(back, "below", 100, 100);

        (hidden switch { "self" => top.gameObject, "parent" => group, _ => front.gameObject }).SetActive(false);
        // Hiding the button itself, its parent or its whole canvas must each let the click through
        // to the button on the lower canvas.
        ClickAt(150, 150);

        Assert.Equal(new[] { "below" }, events);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void An_image_over_a_button_blocks_it_unless_it_lets_clicks_through(bool raycastTarget, int clicks)
    {
        var canvas = Canvas();
        ButtonAt(canvas, "button", 100, 100);
        // Made after the button, so it is drawn over it, and it is large enough to cover the click
        // point.
        Element(canvas, "cover", 0, 0, 1280, 720).AddComponent<Image>().raycastTarget = raycastTarget;

        ClickAt(150, 150);

        Assert.Equal(clicks, events.Count);
    }

    [Fact]
    public void A_click_on_an_icon_inside_a_button_clicks_the_button()
    {
        var button = ButtonAt(Canvas(), "button", 100, 100);
        Element(button.transform, "caption", 0, 0).AddComponent<Label>().text = "Buy";
        Element(button.transform, "icon", 10, 10, 50, 50).AddComponent<Image>();

        // The icon spans 110 to 160 on both axes, so it is hit first; having no click handling of
        // its own, it must pass the click up to the button.
        ClickAt(130, 130);
        host.Click(button);

        Assert.Equal(new[] { "button", "button" }, events);
    }

    [Theory]
    [InlineData(150f, 150f, 1, 1280, 720)]
    [InlineData(150f, 150f, 1, 2560, 1440)]
    [InlineData(150f, 150f, 1, 1920, 720)]
    [InlineData(150f, 600f, 0, 1280, 720)]
    [InlineData(600f, 150f, 0, 1280, 720)]
    public void A_button_clicks_when_a_press_on_it_is_released_over_it(float pressX, float releaseX, int clicks, int width, int height)
    {
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        // Runs a frame at the new screen size before the button is built and Pointer reads the
        // scale factor.
        host.Step();
        ButtonAt(Canvas(), "button", 100, 100);

        Pointer(pressX, 150, true);
        // Moves halfway with the pointer still down: from 150 to 600 that is 375, already off the
        // button, which ends at 300. No click may come before the release.
        Pointer((pressX + releaseX) / 2, 150, true);
        Assert.Empty(events);
        Pointer(releaseX, 150, false);

        Assert.Equal(clicks, events.Count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_does_nothing()
    {
        var b = ButtonAt(Canvas(), "button", 100, 100);
        b.interactable = false;

        // Tries both routes, a simulated pointer click and a direct call, as each must respect the
        // flag.
        host.Click(b);
        b.Click();

        Assert.Empty(events);
    }

    [Fact]
    public void A_slider_follows_the_drag_inside_its_range()
    {
        var s = Element(Canvas(), "slider", 100, 300, 400, 40).AddComponent<Slider>();
        s.minValue = 0;
        s.maxValue = 10;
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);

        // The slider spans x 100 to 500, so 200 is a quarter of the way, 2.5 of 10, and 400 gives
        // 7.5. At (900,900) the pointer has left the slider, but the drag goes on and is held at
        // 10. The release and the later move without a press report nothing.
        Pointer(200, 320, true);
        Pointer(400, 320, true);
        Pointer(900, 900, true);
        Pointer(900, 900, false);
        Pointer(200, 320, false);

        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, values);
        Assert.Equal(10f, s.value);
    }

    [Fact]
    public void A_toggle_flips_on_each_click()
    {
        var t = Element(Canvas(), "toggle", 100, 100).AddComponent<Toggle>();
        var values = new List<bool>();
        t.onValueChanged.AddListener(values.Add);

        host.Click(t);
        host.Click(t);

        Assert.Equal(new[] { true, false }, values);
    }

    [Fact]
    public void A_dropdown_opens_on_a_click_and_a_press_on_an_option_chooses_it()
    {
        var d = Element(Canvas(), "dropdown", 100, 100, 200, 40).AddComponent<Dropdown>();
        d.options.AddRange(["Day", "Sunset", "Night"]);
        var values = new List<int>();
        d.onValueChanged.AddListener(values.Add);

        host.Click(d);
        Assert.True(d.expanded);
        Assert.Same(d, host.Runtime.UI.OpenDropdown);
        // The centre is in canvas units, as ClickAt expects. Index 2 is "Night".
        var option = d.OptionRect(2).center;
        ClickAt(option.X, option.Y);

        Assert.Equal(new[] { 2 }, values);
        Assert.Equal("Night", d.captionText);
        Assert.False(d.expanded);

        host.Click(d);
        // A click away from the list closes it without a choice, so the value stays 2 and no
        // second change is reported.
        ClickAt(1000, 600);
        Assert.False(d.expanded);
        Assert.Equal(2, d.value);
        Assert.Single(values);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("click elsewhere")]
    public void An_input_field_takes_typing_while_focused_and_reports_the_end_of_the_edit(string end)
    {
        var canvas = Canvas();
        var field = Element(canvas, "field", 100, 100, 300, 50).AddComponent<InputField>();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        host.Click(field);
        Assert.True(field.isFocused);

        host.Input.TypedChars.AddRange("ab\u0007c");
        host.Step();
        host.HoldKey(Key.Backspace, true);
        host.Step();
        host.HoldKey(Key.Backspace, false);
        host.Step();
        if (end == "enter")
        {
            host.HoldKey(Key.Enter, true);
            host.Step();
            host.HoldKey(Key.Enter, false);
        }
        else ClickAt(1000, 600);
        // Typed after the edit has ended, so it must neither reach the text nor cause a second end
        // report.
        host.Input.TypedChars.Add('z');
        host.Step();

        Assert.Equal(new[] { "ab" }, ended);
        Assert.Equal("ab", field.text);
        Assert.False(field.isFocused);
    }
}
