/*
 * Feeds a keeper invented frame times and checks the mode it wants, whether it is still picking,
 * and what ends up stored. The preference store and the log sinks are static, so the constructor
 * swaps in an empty store in memory and a sink of its own, and Dispose puts the earlier store
 * back. Show plays the frames; a first start needs two calls, one to reach the step down and one
 * to finish measuring the new mode.
 */
using EndlessDrive.Desktop.Window;
using EndlessDrive.Game;

namespace EndlessDrive.Desktop.Tests;

/// <summary>The window's side of the first start's pick, on fake frame times and a store in memory.</summary>
public sealed class AntiAliasingKeeperTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the earlier store and
    /// not the one in memory.
    /// </summary>
    private readonly PreferenceStore saved = Prefs.Store;

    public AntiAliasingKeeperTests()
    {
        Prefs.Store = PreferenceStore.InMemory();
        Log.ClearSinks();
        Log.AddSink(log);
    }

    /// <summary>Frames of one length until the keeper wants another mode or a minute has passed; the mode it wants then.</summary>
    private static AntiAliasing Show(AntiAliasingKeeper keeper, double fps)
    {
        var before = keeper.Wanted;
        // A keeper that is not picking returns after a single frame; otherwise 30 fps gives up
        // after about 1800 frames.
        for (var played = 0.0; played < 60; played += 1 / fps)
            if (keeper.AfterFrame(1 / fps) != before || !keeper.Picking) return keeper.Wanted;
        return keeper.Wanted;
    }

    [Fact]
    public void A_first_start_on_a_weak_machine_steps_down_to_smooth_edges_stores_them_and_says_so()
    {
        var keeper = new AntiAliasingKeeper(mayPick: true);
        Assert.True(keeper.Picking);
        Assert.Equal(AntiAliasing.Multisample, keeper.Wanted);

        Assert.Equal(AntiAliasing.Smooth, Show(keeper, 30));
        // The step down is only a trial so far: nothing is stored until smooth edges have been
        // measured too.
        Assert.Null(GraphicsQuality.Chosen);
        Assert.Equal(AntiAliasing.Smooth, Show(keeper, 90));

        Assert.False(keeper.Picking);
        Assert.Equal(AntiAliasing.Smooth, GraphicsQuality.Chosen);
        Assert.True(log.Contains("Anti-aliasing for this machine: smooth edges"), string.Join("\n", log.Lines));
        Assert.True(log.Contains("30 fps with multisampling and 90 fps with smooth edges"), string.Join("\n", log.Lines));
        // The next start finds it stored and measures nothing.
        Assert.False(new AntiAliasingKeeper(mayPick: true).Picking);
    }

    [Fact]
    public void The_players_own_choice_during_the_pick_ends_it_and_stands()
    {
        var keeper = new AntiAliasingKeeper(mayPick: true);
        // Twenty frames of 0.05 s make one second of play before the player chooses.
        for (var i = 0; i < 20; i++) keeper.AfterFrame(1 / 20.0);

        GraphicsQuality.Mode = AntiAliasing.Off;
        Assert.Equal(AntiAliasing.Off, keeper.AfterFrame(1 / 20.0));

        Assert.False(keeper.Picking);
        Assert.Equal(AntiAliasing.Off, Show(keeper, 20));
        Assert.Equal(AntiAliasing.Off, GraphicsQuality.Chosen);
    }

    [Theory]
    [InlineData(null, false, AntiAliasing.Multisample)]
    [InlineData(AntiAliasing.Smooth, true, AntiAliasing.Smooth)]
    [InlineData(AntiAliasing.Off, true, AntiAliasing.Off)]
    public void Without_a_pick_the_stored_mode_or_the_default_is_kept_and_nothing_is_stored(AntiAliasing? stored, bool mayPick, AntiAliasing wanted)
    {
        // The null row leaves the store empty, so there only mayPick being false prevents a pick;
        // in the other rows the stored mode does.
        if (stored is { } s) GraphicsQuality.Mode = s;
        var keeper = new AntiAliasingKeeper(mayPick);

        Assert.False(keeper.Picking);
        Assert.Equal(wanted, Show(keeper, 10));
        Assert.Equal(stored, GraphicsQuality.Chosen);
    }

    [Fact]
    public void A_store_without_the_setting_a_replays_in_memory_keeps_the_mode_in_use()
    {
        GraphicsQuality.Mode = AntiAliasing.Smooth;
        var keeper = new AntiAliasingKeeper(mayPick: true);
        Assert.Equal(AntiAliasing.Smooth, keeper.AfterFrame(0.01));

        // A replay runs on stores in memory, where no setting is stored: the window must not switch to the default.
        Prefs.Store = PreferenceStore.InMemory();
        Assert.Equal(AntiAliasing.Smooth, Show(keeper, 60));
        Assert.Null(GraphicsQuality.Chosen);
    }

    public void Dispose()
    {
        Log.ClearSinks();
        Prefs.Store = saved;
    }
}
