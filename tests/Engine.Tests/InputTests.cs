/*
 * Checks how raw host input turns into what game code reads from Input and Screen. Each test sets
 * the pointer, keys or screen size on the headless host, calls Step so that the engine samples
 * them, and only then reads the static Input or Screen. The order matters, as phases and pressed
 * or released flags compare one sampled frame with the one before.
 */
namespace EndlessDrive.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Pointer_frames_become_the_phases_of_one_touch()
    {
        var host = Fixture.Host();
        var seen = new List<string>();
        // Plays one frame and notes the touch it produced, or "none" when there is no touch to ask
        // for.
        void Frame(float x, bool down)
        {
            host.Input.PointerPosition = new Vector2(x, 300);
            host.Input.PointerDown = down;
            host.Step();
            if (Input.touchCount == 0) seen.Add("none");
            else
            {
                var t = Input.GetTouch(0);
                seen.Add($"{t.phase} {t.deltaPosition.X} at {t.position.X}");
            }
        }

        Frame(100, false);
        Frame(100, true);
        Frame(130, true);
        Frame(130, true);
        Frame(120, true);
        // The pointer jumps from 120 to 500 as it is released. The touch ends at the new position
        // with a delta of 0, so the jump does not read as a drag, and it is gone a frame later.
        Frame(500, false);
        Frame(500, false);

        Assert.Equal(new[]
        {
            "none", "Began 0 at 100", "Moved 30 at 130", "Stationary 0 at 130", "Moved -10 at 120", "Ended 0 at 500", "none",
        }, seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void A_held_key_reads_down_every_frame_and_pressed_and_released_once()
    {
        var host = Fixture.Host();
        var seen = new List<(bool Held, bool Pressed, bool Released)>();
        void Frame()
        {
            host.Step();
            seen.Add((Input.GetKey(Key.Right), Input.GetKeyDown(Key.Right), Input.GetKeyUp(Key.Right)));
        }

        // The key stays held in the host until told otherwise, so the second frame reads held but
        // no longer pressed.
        host.HoldKey(Key.Right, true);
        Frame();
        Frame();
        host.HoldKey(Key.Right, false);
        Frame();
        Frame();

        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
        Assert.False(Input.GetKey(Key.Left));
    }

    // Each frame is what the host saw since the last one: "h" the key held when it sampled, "t" a
    // press that began since the last frame (let go again before the sample unless "h" is there too).
    [Theory]
    [InlineData("t,-,-", "HP-,--R,---")]
    [InlineData("t,t,-", "HP-,HP-,--R")]
    [InlineData("h,ht,h,-", "HP-,HP-,H--,--R")]
    [InlineData("ht,h,-", "HP-,H--,--R")]
    [InlineData("-,t,h,-", "---,HP-,H--,--R")]
    public void A_press_between_two_frames_counts_once_even_when_let_go_before_the_frame(string frames, string expected)
    {
        var host = Fixture.Host();
        var seen = new List<string>();
        foreach (var f in frames.Split(','))
        {
            host.HoldKey(Key.Enter, f.Contains('h'));
            if (f.Contains('t')) host.Input.KeysPressed.Add(Key.Enter);
            host.Step();
            // A press belongs to the one frame it was reported for, so the list is emptied before
            // the next.
            host.Input.KeysPressed.Clear();
            // One character each for held, pressed and released. A lone "t" gives "HP-" although
            // the key is already up, and its release follows in the next frame as "--R".
            seen.Add($"{(Input.GetKey(Key.Enter) ? 'H' : '-')}{(Input.GetKeyDown(Key.Enter) ? 'P' : '-')}{(Input.GetKeyUp(Key.Enter) ? 'R' : '-')}");
        }

        Assert.Equal(expected, string.Join(',', seen));
    }

    [Fact]
    public void The_screen_size_comes_from_the_host()
    {
        var host = Fixture.Host();
        host.Input.ScreenWidth = 1920;
        host.Input.ScreenHeight = 1080;

        host.Step();

        // The tuple compares width and height together, after the step that carried the host's
        // size over.
        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        Assert.Equal(1.5f, UIRect.ScaleFactor);
    }
}
