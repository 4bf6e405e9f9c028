/*
 * Checks how a coin balance becomes a level and the label the menu shows for it. The first test
 * feeds small threshold tables to two static methods of GameManager, the second holds the game's
 * own tables in MenuLevels to their shape, and the third launches the scene and watches the label
 * follow the stored coins.
 */
using EndlessDrive.Game.Scenes;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class LevelTests
{
    private static readonly string[] Names = ["Zero", "One", "Two"];

    /// <summary>
    /// A balance equal to a threshold has not passed it: 100 stays on level 0 with 0 coins to go,
    /// while 101 reaches level 1 and needs 300 - 101 = 199. Level 0 is also the floor, so a balance
    /// below the first threshold still gets it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 100, 300 }, 0, 0, "100 more coins to the next level")]
    [InlineData(new[] { 0, 100, 300 }, 100, 0, "0 more coins to the next level")]
    [InlineData(new[] { 0, 100, 300 }, 101, 1, "199 more coins to the next level")]
    [InlineData(new[] { 0, 100, 300 }, 300, 1, "0 more coins to the next level")]
    [InlineData(new[] { 0, 100, 300 }, 301, 2, "top level")]
    [InlineData(new[] { 50, 100, 300 }, 0, 0, "100 more coins to the next level")]
    [InlineData(new[] { 0, 100, 300 }, -20, 0, "120 more coins to the next level")]
    public void The_level_is_the_last_threshold_the_balance_is_strictly_above(int[] thresholds, int balance, int level, string tail)
    {
        Assert.Equal(level, GameManager.LevelFor(balance, thresholds));
        Assert.Equal("Current level:\n<size=150%><color=green>" + Names[level] + "</color></size>\n<size=70%>" + tail + "</size>",
            GameManager.LevelText(balance, Names, thresholds));
    }

    [Fact]
    public void The_game_has_at_least_ten_levels_with_rising_thresholds()
    {
        Assert.True(MenuLevels.Names.Length >= 10);
        Assert.Equal(MenuLevels.Names.Length, MenuLevels.Thresholds.Length);
        Assert.Equal(MenuLevels.Thresholds.Order(), MenuLevels.Thresholds);
        // Sorted order alone would let two equal thresholds pass; the distinct count rules that
        // out.
        Assert.Equal(MenuLevels.Thresholds.Length, MenuLevels.Thresholds.Distinct().Count());
    }

    [Fact]
    public void The_level_text_is_written_at_start_up_and_follows_the_balance_within_a_second()
    {
        var w = new MenuWorld(beforeLaunch: () => Prefs.SetInt("coins", 150));
        Assert.Contains(">" + MenuLevels.Names[1] + "<", w.Gm.currentLevelTxt.text);

        // Written straight to the store, so the label has to notice it by itself. 5000 more coins
        // from 20,000 puts the next threshold at 25,000.
        Prefs.SetInt("coins", 20_000);
        w.RunFor(1.05f);

        Assert.Contains(">" + MenuLevels.Names[7] + "<", w.Gm.currentLevelTxt.text);
        Assert.Contains("5000 more coins", w.Gm.currentLevelTxt.text);
    }
}
