/*
 * Checks the path between the menu's controls, the preference store and the state they steer, such
 * as the sky, the steering and the anti-aliasing mode. Most tests launch a MenuWorld, seeding
 * Prefs in beforeLaunch when the start-up itself must read the value, then change a control and
 * compare the store with the visible result. Relaunch starts the game again on what is stored, so
 * a value seen afterwards came from storage. The last test builds its own host, because it needs
 * stores backed by real files.
 */
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class SettingsTests
{
    /// <summary>
    /// Pairs each stored number with its shared material. Assert.Same compares references, so a
    /// copy with equal colours would not pass.
    /// </summary>
    public static TheoryData<int, SkyMaterial> Themes => new()
    {
        { 0, SkyThemes.Day },
        { 1, SkyThemes.Sunset },
        { 2, SkyThemes.Night },
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_stored_theme_sets_the_sky_and_the_chooser_at_start_up(int theme, SkyMaterial sky)
    {
        var w = new MenuWorld(beforeLaunch: () => Prefs.SetInt("theme", theme));

        Assert.Same(sky, RenderSettings.skybox);
        Assert.Equal(theme, w.Gm.themeDD.value);
    }

    [Fact]
    public void The_settings_screen_shows_the_games_version()
    {
        // The world is not kept: its launch leaves a current runtime, through which the label is
        // found by name. Single also fails if two labels carry that name.
        new MenuWorld(beforeLaunch: () => ((FakeDevice)Application.Device).AppVersion = "27");

        var label = Runtime.Current.Components.OfType<Label>().Single(l => l.gameObject.name == "Version Label");
        Assert.Equal("Version 27", label.text);
    }

    [Fact]
    public void Choosing_a_theme_in_the_chooser_changes_the_sky_and_stores_it()
    {
        var w = new MenuWorld();

        w.Gm.themeDD.value = 1;

        Assert.Same(SkyThemes.Sunset, RenderSettings.skybox);
        Assert.Equal(1, Prefs.GetInt("theme"));
    }

    [Fact]
    public void An_unknown_theme_is_stored_but_leaves_the_sky_and_the_next_start_up_shows_the_scenes_own_sky()
    {
        var w = new MenuWorld();
        // Night comes first so that a sky left alone by theme 5 can be told from the Day sky of a
        // fresh start.
        w.Gm.OnThemeChanged(2);

        w.Gm.OnThemeChanged(5);
        Assert.Same(SkyThemes.Night, RenderSettings.skybox);
        Assert.Equal(5, Prefs.GetInt("theme"));

        // The stored 5 matches no theme, so the new start shows Day, not the Night of the earlier
        // session, and the number stays on file uncorrected.
        w.Relaunch();
        Assert.Same(SkyThemes.Day, RenderSettings.skybox);
        Assert.Equal(5, Prefs.GetInt("theme"));
    }

    [Fact]
    public void The_sensitivity_slider_stores_its_value_and_the_next_runs_car_steers_with_it()
    {
        var w = new MenuWorld();

        w.Gm.sensSlider.value = 2.5f;
        Assert.Equal(2.5f, Prefs.GetFloat("sens"));

        w.Relaunch();
        Assert.Equal(2.5f, w.Gm.sensSlider.value);
        w.Gm.ForcePlay(false);
        // The countdown test sees the car take over 5 s after Play; 5.1 s goes just past that mark
        // before the car is read.
        w.RunFor(5.1f);
        Assert.Equal(2.5f, w.Gm.carControl.steeringSensitivity);
    }

    [Fact]
    public void The_vibration_toggle_stores_one_or_zero()
    {
        var w = new MenuWorld();

        w.Gm.vibrationToggle.isOn = false;
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("vibration", -1));
        w.Gm.vibrationToggle.isOn = true;
        Assert.Equal(1, Prefs.GetInt("vibration", -1));
    }

    /// <summary>
    /// Columns are the stored number, the mode in force and whether it counts as chosen. A missing
    /// key, 7 and -1 leave Chosen null and the mode to the pick, which gives Multisample here. A
    /// stored 1 gives the same mode, so the last column is what separates them.
    /// </summary>
    [Theory]
    [InlineData(null, AntiAliasing.Multisample, false)]
    [InlineData(0, AntiAliasing.Off, true)]
    [InlineData(1, AntiAliasing.Multisample, true)]
    [InlineData(2, AntiAliasing.Smooth, true)]
    [InlineData(7, AntiAliasing.Multisample, false)]
    [InlineData(-1, AntiAliasing.Multisample, false)]
    public void The_stored_anti_aliasing_is_read_the_earlier_on_off_kept_and_a_number_that_is_no_mode_left_to_the_pick(
        int? stored, AntiAliasing mode, bool chosen)
    {
        var w = new MenuWorld(beforeLaunch: () =>
        {
            if (stored is { } v) Prefs.SetInt(GraphicsQuality.Key, v);
        });

        Assert.Equal(mode, GraphicsQuality.Mode);
        Assert.Equal(chosen, GraphicsQuality.Chosen != null);
        // Listed and Names run in parallel: the position of the mode in one finds its caption in
        // the other.
        Assert.Equal(GraphicsQuality.Names[Array.IndexOf(GraphicsQuality.Listed, mode)], w.Gm.antialiasingDD.captionText);
    }

    [Theory]
    [InlineData("Off", 0)]
    [InlineData("Smooth", 2)]
    [InlineData("Multisample", 1)]
    public void Each_anti_aliasing_choice_is_stored_and_shown_after_a_relaunch(string name, int stored)
    {
        var w = new MenuWorld();
        // Another entry first, so that picking the one under test is a change.
        w.Gm.antialiasingDD.value = name == "Off" ? 1 : 0;

        // The chooser's value is a position in Names, while the store holds the number of the
        // mode, so the two are looked up and compared separately.
        w.Gm.antialiasingDD.value = Array.IndexOf(GraphicsQuality.Names, name);
        Assert.Equal(stored, Prefs.GetInt(GraphicsQuality.Key, -1));

        w.Relaunch();
        Assert.Equal(name, w.Gm.antialiasingDD.captionText);
        Assert.Equal((AntiAliasing)stored, GraphicsQuality.Chosen);
    }

    [Fact]
    public void Deleting_all_data_asks_first_then_empties_both_stores_and_quits_and_the_next_launch_is_a_first_run()
    {
        var w = new MenuWorld();
        Prefs.SetInt("coins", 500);
        Prefs.SetInt("car3", 1);
        Prefs.SetInt("theme", 2);

        w.Host.Click(MenuWorld.ButtonNamed("Settings Button"));
        w.Host.Click(MenuWorld.ButtonNamed("Delete Button"));
        // The first press only asks. No quit may be requested yet, and cancelling must leave the
        // 500 coins in place.
        Assert.Equal(0, w.Device.QuitRequests);
        w.Host.Click(MenuWorld.ButtonNamed("Cancel Button"));
        Assert.Equal(500, Prefs.GetInt("coins"));
        w.Host.Click(MenuWorld.ButtonNamed("Delete Button"));
        w.Host.Click(MenuWorld.ButtonNamed("Confirm Delete Button"));

        Assert.Equal(1, w.Device.QuitRequests);
        Assert.False(Prefs.HasKey("coins"));
        Assert.False(Credentials.Has("password"));

        // The first-run steps write firstTime, car0 and a new password again; car3 reads 0 because
        // its key went with the rest.
        w.Relaunch();
        Assert.Equal(1, Prefs.GetInt("firstTime"));
        Assert.Equal(1, Prefs.GetInt("car0"));
        Assert.Equal(0, Prefs.GetInt("car3"));
        Assert.Equal("0", w.Gm.coinsTxt.text);
        Assert.StartsWith("pass", Credentials.Get("password"));
        Assert.Same(SkyThemes.Day, RenderSettings.skybox);
    }

    [Fact]
    public void Deleting_all_data_writes_both_store_files_before_quitting()
    {
        var dir = Directory.CreateTempSubdirectory("endlessdrive-shell-");
        try
        {
            var prefsPath = Path.Combine(dir.FullName, "prefs.json");
            var secretsPath = Path.Combine(dir.FullName, "credentials.json");
            // The launch is spelled out by hand so that the host gets stores opened on the two
            // files. Statics are reset before the scene is built.
            MenuWorld.ResetStatics(AdMode.None);
            var host = new HeadlessHost(1, PreferenceStore.Open(prefsPath), PreferenceStore.Open(secretsPath, ownerOnly: true));
            SceneManager.ClearRegistrations();
            SceneManager.Register(0, "Main", () => GameScenes.BuildMain());
            host.LoadScene(0);
            host.Step();
            Prefs.SetInt("coins", 300);
            host.Step();

            GameManager.Instance!.DeleteAllData();

            // No step runs between the deletion and this reopening, so DeleteAllData itself must
            // have brought the files up to date.
            Assert.False(PreferenceStore.Open(prefsPath).HasKey("coins"));
            Assert.False(PreferenceStore.Open(secretsPath).HasKey("password"));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
