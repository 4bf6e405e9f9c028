/*
 * Checks what touching an obstacle does to a driving car: protection, the crash panel, the stored
 * record, the ad, the cursor, and how the run continues or restarts. Driving() builds a world with
 * the car shown and placed, and HitWith then makes the contact. The results are read from the car
 * itself and from global state such as GameManager, Prefs, Time and SceneManager. Continuing goes
 * through OnAdFinished, which the tests call directly, so no ad has to end first.
 */
using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Shell;
using EndlessDrive.Game.Tests.Ads;

namespace EndlessDrive.Game.Tests.Driving;

public class MyCarCrashTests
{
    /// <summary>
    /// The default z of 600 matters to the distance checks: the game shows two metres per unit of
    /// z, so 600 becomes 1.2 KM. Changing it changes the expected texts and records below.
    /// </summary>
    private static DrivingWorld Driving(float z = 600f, float speed = 40f)
    {
        var w = new DrivingWorld();
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, z), speed);
        return w;
    }

    [Fact]
    public void Protection_absorbs_exactly_one_obstacle()
    {
        // Protection is a global flag that the first contact uses up. The obstacle itself survives
        // that contact, so the second HitWith has to bring about the crash with the flag already
        // false.
        var w = Driving();
        GameManager.hasProtection = true;

        var first = w.HitWith("Obstacle");
        Assert.False(GameManager.hasProtection);
        Assert.True(w.Car.isDriving);
        Assert.False(w.Car.lostPanel.activeSelf);
        Assert.True(first.Alive());
        Assert.Equal(0, w.Host.Device.Vibrations);

        w.HitWith("Obstacle");
        Assert.False(w.Car.isDriving);
        Assert.True(w.Car.lostPanel.activeSelf);
    }

    [Fact]
    public void Touching_something_that_is_not_an_obstacle_changes_nothing()
    {
        var w = Driving();
        w.HitWith("Untagged");
        Assert.True(w.Car.isDriving);
        Assert.False(w.Car.lostPanel.activeSelf);
        Assert.False(Prefs.HasKey("bestScore"));
        Assert.Equal(0, w.Host.Device.Vibrations);
    }

    [Fact]
    public void A_crash_stops_the_run_and_shows_the_panel_with_coins_and_distance()
    {
        // Speed 0 keeps the car at z 600, so the panel must read exactly 1.2 KM. The field of view
        // starts at 100 to make its return to 87, the value for a standing car, visible.
        var w = Driving(speed: 0f);
        w.Car.totalCoinsEarned = 0;
        w.Car.myCamera.fieldOfView = 100f;
        w.HitWith("Obstacle");

        Assert.False(w.Car.isDriving);
        Assert.True(w.Car.lostPanel.activeSelf);
        Assert.Equal("0", w.Car.totalCoinsEarnedTxt.text);
        Assert.Equal("1.2 KM", w.Car.drivenDistanceTxt.text);
        Assert.False(w.Car.windSound.enabled);
        Assert.Equal(87f, w.Car.myCamera.fieldOfView);
        Assert.Equal(1, w.Host.Device.Vibrations);

        // Further contacts while the panel shows are ignored.
        w.HitWith("Obstacle");
        Assert.Equal(1, w.Host.Device.Vibrations);
    }

    /// <summary>
    /// The larger of the stored and the new distance wins, compared as numbers although the record
    /// is stored as text. With 1.2 driven, 1.5 stays and 0.7 gives way. Text that can't be read as
    /// a number counts as no record.
    /// </summary>
    [Theory]
    [InlineData(null, "1.2")] // first crash on a fresh device
    [InlineData("1.5", "1.5")] // a shorter run keeps the record
    [InlineData("0.7", "1.2")] // a longer run replaces it
    [InlineData("not a number", "1.2")]
    public void The_best_distance_is_kept_with_one_decimal(string? stored, string expected)
    {
        var w = Driving(speed: 0f);
        // For null the key stays absent, which is a different case from a stored text that can't
        // be parsed.
        if (stored != null) Prefs.SetString("bestScore", stored);
        w.HitWith("Obstacle");
        Assert.Equal(expected, Prefs.GetString("bestScore"));
    }

    [Fact]
    public void Continuing_clears_every_obstacle_and_drives_on_at_the_crash_speed()
    {
        var w = Driving(speed: 40f);
        w.HitWith("Obstacle");
        var z = w.Car.transform.position.Z;
        // One obstacle stands ahead and one behind, because the clearing goes by tag and not by
        // where an object is. The untagged object at the same place as the first one shows that
        // nothing else is removed.
        var ahead = DrivingWorld.Tagged("Obstacle", new Vector3(0, 0, z + 80));
        var behind = DrivingWorld.Tagged("Obstacle", new Vector3(0, 0, z - 30));
        var scenery = DrivingWorld.Tagged("Untagged", new Vector3(0, 0, z + 80));

        w.Car.OnAdFinished();
        // One frame has to pass before the checks, since the car can only have moved beyond z once
        // a frame has run.
        w.Host.Step();

        Assert.False(ahead.Alive());
        Assert.False(behind.Alive());
        Assert.True(scenery.Alive());
        Assert.False(w.Car.lostPanel.activeSelf);
        Assert.True(w.Car.windSound.enabled);
        Assert.True(w.Car.isDriving);
        Assert.Equal(40f, w.Car.localVelocity.Z);
        Assert.True(w.Car.transform.position.Z > z);

        // A second crash in the same run shows the panel again, with the totals of now.
        w.Car.totalCoinsEarned = 3;
        w.HitWith("Obstacle");
        Assert.True(w.Car.lostPanel.activeSelf);
        Assert.Equal("3", w.Car.totalCoinsEarnedTxt.text);
    }

    [Theory]
    [InlineData("RESTART", 1)]
    [InlineData("HOME", 0)]
    public void Restart_and_home_reload_the_main_scene_and_only_restart_plays_on(string button, int autoPlay)
    {
        var w = Driving();
        w.HitWith("Obstacle");
        // Half speed is set on purpose: without it, the check that a restart returns the time
        // scale to 1 would pass even if nothing reset it.
        Time.timeScale = 0.5f;
        var loads = SceneManager.LoadCount;

        w.Host.Click(w.PanelButton(button));

        Assert.Equal(loads + 1, SceneManager.LoadCount);
        Assert.Equal(autoPlay, Prefs.GetInt("autoPlay"));
        if (autoPlay == 1) Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The offset is read as a local position, so the car's own movement doesn't count. Three
    /// frames after the hit the camera must be off centre, by at most 0.3 sideways, and a second
    /// later exactly back at zero, so that shakes can't add up over several crashes.
    /// </summary>
    [Fact]
    public void The_crash_shakes_the_camera_inside_its_rig()
    {
        var w = Driving();
        var cam = w.Car.myCamera.transform;
        w.HitWith("Obstacle", frames: 3);
        Assert.NotEqual(Vector3.Zero, cam.localPosition);
        Assert.InRange(MathF.Abs(cam.localPosition.X), 0f, 0.3f);
        w.Host.RunFor(1f);
        Assert.Equal(Vector3.Zero, cam.localPosition);
    }

    /// <summary>
    /// One in two over 40 crashes gives 20 on average. The bounds of 12 and 28 leave 8 on either
    /// side for chance, while the row without mobile ads allows exactly none.
    /// </summary>
    [Theory]
    [InlineData(true, 12, 28)] // about every second crash, on the phone build
    [InlineData(false, 0, 0)] // never without the phone's ad service
    public void A_crash_shows_an_interstitial_on_about_every_second_draw(bool mobileAds, int fewest, int most)
    {
        var w = Driving();
        var service = new FakeAdService();
        AdServices.Mobile = service;
        new GameObject("Ads").AddComponent<InterstitialAdExample>();
        GameManager.isMobileAds = mobileAds;

        for (var crash = 0; crash < 40; crash++)
        {
            w.HitWith("Obstacle");
            Assert.True(w.Car.lostPanel.activeSelf);
            // The car must be driving again before the next round, because contacts are ignored
            // while the panel shows and later crashes would then draw nothing.
            w.Car.OnAdFinished();
        }

        // Only the show call of this one ad unit is counted, so other entries in Calls don't
        // affect the result.
        Assert.InRange(service.Calls.Count(c => c == "show Interstitial_Android"), fewest, most);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_web_build_hides_the_cursor_while_driving_and_shows_it_at_the_crash(bool web, bool shownWhileDriving)
    {
        var w = new DrivingWorld();
        // The flag is set between building the world and showing the car. Driving() does both in
        // one go, so it can't be used here.
        GameManager.WEBGL = web;
        w.ShowCar();
        w.Place(new Vector3(-1.25f, 0, 600f), 40f);
        w.Host.Step();
        Assert.Equal(shownWhileDriving, Cursor.visible);

        w.HitWith("Obstacle");

        Assert.True(Cursor.visible);
    }
}
