namespace EndlessDrive.Engine.Tests;

public class InputTests
{
    [Fact]
    public void Pointer_frames_become_the_phases_of_one_touch()
    {
        var host = Fixture.Host();
        var seen = new List<string>();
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

        host.HoldKey(Key.Right, true);
        Frame();
        Frame();
        host.HoldKey(Key.Right, false);
        Frame();
        Frame();

        Assert.Equal(new[] { (true, true, false), (true, false, false), (false, false, true), (false, false, false) }, seen);
        Assert.False(Input.GetKey(Key.Left));
    }

    [Fact]
    public void The_screen_size_comes_from_the_host()
    {
        var host = Fixture.Host();
        host.Input.ScreenWidth = 1920;
        host.Input.ScreenHeight = 1080;

        host.Step();

        Assert.Equal((1920, 1080), (Screen.width, Screen.height));
        Assert.Equal(1.5f, UIRect.ScaleFactor);
    }
}
