/*
 * Checks pausing a run by key, by button and by loss of the window focus, and the ways out of it.
 * Driving() returns a world whose car is on the road, with the RunPause found under its canvas.
 * The tests send input through the host and read IsPaused, Time.timeScale and the car. Pausing
 * stops game time only: frames and real time go on, which lets the input that ends a pause get
 * through.
 */
using System.Collections;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Driving;

public class RunPauseTests
{
    private static (DrivingWorld World, RunPause Pause) Driving()
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 100f), 60f);
        w.Host.Step();
        return (w, w.Ctx.Canvas.GetComponentInChildren<RunPause>()!);
    }

    /// <summary>
    /// The key is down for one frame and up for the next. Without the second frame, a following tap
    /// of the same key would look like one long press.
    /// </summary>
    private static void Tap(DrivingWorld w, Key key)
    {
        w.Host.HoldKey(key, true);
        w.Host.Step();
        w.Host.HoldKey(key, false);
        w.Host.Step();
    }

    private static Button Named(GameObject root, string name)
    {
        var buttons = new List<Button>();
        // Hidden buttons are included, so a button is found whether or not its panel is showing. A
        // name that is missing or occurs twice makes Single throw.
        root.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.gameObject.name == name);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void A_key_stops_game_time_and_the_same_key_drives_on(Key key)
    {
        var (w, pause) = Driving();
        Tap(w, key);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(w.Car.engineSound.enabled);

        // Held steering does nothing while paused: no slide, no turn.
        var at = w.Car.transform.position;
        var heading = w.Car.transform.rotation;
        w.Host.HoldKey(Key.Right, true);
        // Frames keep running for a second of real time with the key held, so steering that
        // ignored the time scale would show up as a changed position or heading.
        w.Host.RunFor(1f);
        w.Host.HoldKey(Key.Right, false);
        Assert.Equal(at, w.Car.transform.position);
        Assert.Equal(heading, w.Car.transform.rotation);

        Tap(w, key);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.timeScale);
        w.Host.Step(10);
        Assert.True(w.Car.transform.position.Z > at.Z);
        Assert.True(w.Car.engineSound.enabled);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_pauses_once_and_the_next_tap_drives_on()
    {
        var (w, pause) = Driving();
        // The press begins and ends between two frames, so looking only at whether the key is down
        // at the frame would miss it.
        w.Host.TapKey(Key.Escape);
        Assert.True(pause.IsPaused);
        // The tap is over: the frames after it neither resume nor pause again.
        w.Host.Step(5);
        Assert.True(pause.IsPaused);

        // The other key is used here, which shows that either one ends a pause no matter which
        // began it.
        w.Host.TapKey(Key.P);
        w.Host.Step(5);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_pause_button_pauses_and_resume_drives_on()
    {
        var (w, pause) = Driving();
        w.Host.Click(Named(w.Ctx.Canvas, "Pause Button"));
        Assert.True(pause.IsPaused);
        w.Host.Click(Named(pause.pausePanel, "Resume"));
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Home_from_the_pause_panel_goes_to_the_menu_at_normal_speed()
    {
        var (w, pause) = Driving();
        Tap(w, Key.P);
        var loads = SceneManager.LoadCount;
        w.Host.Click(Named(pause.pausePanel, "Home"));
        Assert.Equal(loads + 1, SceneManager.LoadCount);
        // The time scale is global and would stay 0 after the scene change, leaving the menu
        // without game time.
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, Prefs.GetInt("autoPlay"));
    }

    /// <summary>
    /// Only a car that is driving may be paused this way. After a crash the lost panel already
    /// shows, and before the start there is no run to stop.
    /// </summary>
    [Theory]
    [InlineData("driving", true)]
    [InlineData("game over", false)]
    [InlineData("not yet driving", false)]
    public void Losing_the_window_focus_pauses_only_a_car_on_the_road(string state, bool pauses)
    {
        var (w, pause) = Driving();
        if (state == "game over") w.HitWith("Obstacle");
        if (state == "not yet driving") w.Car.isDriving = false;

        Application.isFocused = false;
        w.Host.Step(2);
        Assert.Equal(pauses, pause.IsPaused);
        // Getting the focus back does not resume by itself: the player chooses when.
        Application.isFocused = true;
        w.Host.Step(2);
        // The same value is expected after the focus returns: a paused run stays paused, and the
        // other two states must not pause late.
        Assert.Equal(pauses, pause.IsPaused);
    }

    [Fact]
    public void Real_time_waits_go_on_while_game_time_stands()
    {
        var (w, _) = Driving();
        var (realDone, gameDone) = (false, false);
        // Both waits start before the pause and last half a second. The tap takes just two frames
        // of 1/120, so the game time wait is far from over when time stops, while the full second
        // afterwards is enough for the real time one.
        w.Car.StartCoroutine(Wait(new WaitForSecondsRealtime(0.5f), () => realDone = true));
        w.Car.StartCoroutine(Wait(new WaitForSeconds(0.5f), () => gameDone = true));
        Tap(w, Key.P);
        w.Host.RunFor(1f);
        Assert.True(realDone);
        Assert.False(gameDone);
    }

    /// <summary>
    /// The engine judges the yielded object itself, so one helper serves both kinds of wait; done
    /// runs only once that wait has ended.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done)
    {
        yield return wait;
        done();
    }
}
