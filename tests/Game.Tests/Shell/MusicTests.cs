/*
 * Checks the two music loops, one for the menu and one for driving, by reading their volumes while
 * the scene runs on the stepped clock. Both loops stay playing and a change of state only moves
 * loudness between them, so the tests compare the volumes with Level, the full loudness expected
 * at the current music setting. The later tests cover pause, a scene reload, and the sliders with
 * their stored values.
 */
using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Sound;

namespace EndlessDrive.Game.Tests.Shell;

public class MusicTests
{
    /// <summary>
    /// Single throws on two live players as well as on none, so each use also checks that no
    /// duplicate is left. Destroyed ones may still be listed and are skipped.
    /// </summary>
    private static MusicPlayer Music => Runtime.Current.Components.OfType<MusicPlayer>().Single(m => !m.IsDestroyed);

    private static Slider SliderNamed(string name) =>
        Runtime.Current.Components.OfType<Slider>().Single(s => !s.IsDestroyed && s.gameObject.name == name);

    private static float Level => MusicPlayer.Loudness * SoundLevels.Music;

    /// <summary>The music's total power, as loud as the two loops together sound.</summary>
    private static float Heard(MusicPlayer m) => MathF.Sqrt(m.menu.volume * m.menu.volume + m.drive.volume * m.drive.volume);

    /// <summary>
    /// The first 5.2 seconds take the start sequence past its hand-over to the real car at five
    /// seconds; the fade time on top leaves the driving loop at full volume.
    /// </summary>
    private static MenuWorld Driving()
    {
        var w = new MenuWorld();
        w.Gm.ForcePlay(false);
        w.RunFor(5.2f + MusicPlayer.FadeSeconds);
        return w;
    }

    [Fact]
    public void The_menu_plays_its_loop_and_a_run_cross_fades_to_the_driving_loop_at_an_even_loudness()
    {
        var w = new MenuWorld();
        var m = Music;
        Assert.True(m.menu.loop && m.drive.loop && m.menu.isPlaying && m.drive.isPlaying);
        Assert.Equal(Level, m.menu.volume, 3);
        Assert.Equal(0f, m.drive.volume);

        w.Gm.ForcePlay(false);
        w.RunFor(MusicPlayer.FadeSeconds / 2);
        Assert.InRange(m.menu.volume, 0.2f * Level, 0.9f * Level);
        Assert.InRange(m.drive.volume, 0.2f * Level, 0.9f * Level);
        // The fade keeps the power even, not the sum of the volumes. With both loops at about 0.71
        // of Level the root of the squares is Level again; a straight fade with both at 0.5 would
        // be heard at 0.71 and fail here.
        Assert.Equal(Level, Heard(m), 2);

        w.RunFor(MusicPlayer.FadeSeconds / 2 + 0.1f);
        Assert.Equal(0f, m.menu.volume, 3);
        Assert.Equal(Level, m.drive.volume, 3);
    }

    [Fact]
    public void Game_over_cross_fades_back_to_the_menu_loop_and_a_continue_to_the_driving_loop()
    {
        var w = Driving();
        var m = Music;

        // Showing the lost panel is enough to stand for game over, so no crash has to be driven.
        w.Gm.carControl.lostPanel.SetActive(true);
        w.RunFor(MusicPlayer.FadeSeconds + 0.1f);
        Assert.Equal(Level, m.menu.volume, 3);
        Assert.Equal(0f, m.drive.volume, 3);

        w.Gm.carControl.OnAdFinished();
        w.RunFor(MusicPlayer.FadeSeconds + 0.1f);
        Assert.Equal(Level, m.drive.volume, 3);
    }

    [Fact]
    public void Pause_lowers_the_music_and_driving_on_brings_it_back()
    {
        var w = Driving();
        var m = Music;
        var pause = Runtime.Current.Components.OfType<RunPause>().Single();

        pause.Pause();
        w.RunFor(MusicPlayer.PauseFadeSeconds + 0.1f);
        Assert.Equal(MusicPlayer.PausedShare * Level, Heard(m), 3);
        Assert.True(m.drive.isPlaying, "paused music still plays, lower");

        pause.Resume();
        w.RunFor(MusicPlayer.PauseFadeSeconds + 0.1f);
        Assert.Equal(Level, Heard(m), 3);
    }

    [Fact]
    public void A_restart_keeps_the_music_playing_through_the_scene_load()
    {
        var w = Driving();
        var before = Music;

        w.Gm.carControl.RestartGame();
        w.RunFor(0.5f);

        // The same object must come through the load: a new player would start its loops again
        // from the beginning.
        Assert.Same(before, Music);
        Assert.Single(Runtime.Current.Components.OfType<MusicPlayer>(), p => !p.IsDestroyed);
        Assert.True(Heard(before) > 0.5f * Level, "the music was cut off by the restart");
    }

    [Fact]
    public void The_music_and_sound_sliders_set_their_volumes_and_the_next_start_shows_them()
    {
        var w = new MenuWorld();
        SliderNamed("Music Slider").value = 0f;
        SliderNamed("Sound Slider").value = 0.25f;
        w.RunFor(0.1f);

        Assert.Equal(0f, Heard(Music));
        Assert.Equal(0.25f, AudioListener.volume);

        // The relaunch resets the class-wide state but keeps the stores, so the values below can
        // only come from what the sliders saved.
        w.Relaunch();
        Assert.Equal(0f, SliderNamed("Music Slider").value);
        Assert.Equal(0.25f, SliderNamed("Sound Slider").value);
        Assert.Equal(0.25f, AudioListener.volume);
    }

    /// <summary>
    /// Too high a value is cut to 1 and a negative one to 0. NaN has no nearest value, so it falls
    /// back to the default.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, SoundLevels.DefaultMusic)]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    public void A_stored_volume_out_of_range_reads_as_the_nearest_good_one(float stored, float read)
    {
        new MenuWorld(beforeLaunch: () =>
        {
            Prefs.SetFloat(SoundLevels.MusicKey, stored);
            Prefs.SetFloat(SoundLevels.SoundKey, stored);
        });

        Assert.Equal(read, SoundLevels.Music);
        // Music and sound share the limits but have a default each, so only the NaN case needs its
        // own expected value.
        Assert.Equal(float.IsNaN(stored) ? SoundLevels.DefaultSound : read, AudioListener.volume);
        Assert.Equal(read, SliderNamed("Music Slider").value);
    }
}
