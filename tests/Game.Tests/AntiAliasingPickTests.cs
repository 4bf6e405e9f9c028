/*
 * Feeds made-up frame times to AntiAliasingPick and checks which mode it settles on. The pick
 * tries multisampling first, then Smooth, and falls back to Off; Observe returns true when it
 * moves on or finishes, and Result stays null until it has finished.
 */
namespace EndlessDrive.Game.Tests;

public class AntiAliasingPickTests
{
    /// <summary>Feeds frames of one length until the pick changes mode or ends; false if it never does within a minute.</summary>
    private static bool Show(AntiAliasingPick pick, double fps)
    {
        for (var played = 0.0; played < 60; played += 1 / fps)
            if (pick.Observe(1 / fps)) return true;
        return false;
    }

    /// <summary>
    /// The 55 fps limit is inclusive: 55 keeps multisampling, 54 moves on to Smooth. Off is taken
    /// without being measured, so the last row judges two modes. Where one mode is judged,
    /// smoothFps is not used.
    /// </summary>
    [Theory]
    [InlineData(120, 200, AntiAliasing.Multisample, 1)]
    [InlineData(55, 200, AntiAliasing.Multisample, 1)]
    [InlineData(40, 90, AntiAliasing.Smooth, 2)]
    [InlineData(54, 55, AntiAliasing.Smooth, 2)]
    [InlineData(20, 50, AntiAliasing.Off, 2)]
    public void The_best_mode_that_keeps_the_menu_at_55_fps_is_taken_best_first(double multisampleFps, double smoothFps, AntiAliasing taken, int judged)
    {
        var pick = new AntiAliasingPick();
        Assert.Equal(AntiAliasing.Multisample, pick.Trying);

        Assert.True(Show(pick, multisampleFps));
        if (judged > 1)
        {
            Assert.Null(pick.Result);
            Assert.Equal(AntiAliasing.Smooth, pick.Trying);
            Assert.True(Show(pick, smoothFps));
        }

        Assert.Equal(taken, pick.Result);
        Assert.Equal(judged, pick.Measured.Count);
        // A finished pick ignores further frames, even slow ones.
        Assert.False(pick.Observe(1 / 30.0));
        var summary = pick.Summary();
        Assert.Contains($"Anti-aliasing for this machine: {GraphicsQuality.Describe(taken)}.", summary);
        Assert.Contains($"{multisampleFps:0} fps with multisampling", summary);
    }

    [Fact]
    public void Slow_frames_while_the_window_settles_and_a_few_hitches_later_do_not_sink_a_mode()
    {
        var pick = new AntiAliasingPick();
        // Shaders being built and the first frames of a new window.
        for (var i = 0; i < 2; i++) Assert.False(pick.Observe(0.2));
        // Then 100 fps, with one frame in ten a 0.3 s hitch (a save, a collection).
        var frames = 0;
        // Ten frames take 9 x 0.01 + 0.3 = 0.39 s, about 26 fps on a plain average, which would
        // fail the limit. The expected 100 fps shows that hitches do not enter the figure.
        while (!pick.Observe(++frames % 10 == 0 ? 0.3 : 0.01))
            Assert.True(frames < 10_000, "the pick never finished");

        Assert.Equal(AntiAliasing.Multisample, pick.Result);
        Assert.Equal(100, pick.Measured[0].Fps, 1);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(0)]
    [InlineData(-0.5)]
    public void A_frame_time_that_is_no_time_is_not_counted(double bad)
    {
        var pick = new AntiAliasingPick();
        // Bad values must neither finish a mode nor add to its measurement; the 30 fps measured
        // afterwards comes out undisturbed.
        for (var i = 0; i < 100_000; i++) Assert.False(pick.Observe(bad));
        Assert.Null(pick.Result);
        Assert.True(Show(pick, 30));
        Assert.Equal(30, pick.Measured[0].Fps, 1);
    }
}
