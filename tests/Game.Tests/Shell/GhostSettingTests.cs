/*
 * Follows the ghost switch from the menu's toggle to its stored setting and through relaunches,
 * and checks which scene holds a ghost car. Both classes search the components of the current
 * Runtime, so they see whichever world was started last.
 */
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Tests.Shell;

public class GhostSettingTests
{
    private static Toggle GhostToggle() => Runtime.Current.Components.OfType<Toggle>().Single(t => t.gameObject.name == "Ghost Toggle");

    [Fact]
    public void The_ghost_is_on_at_first_and_switching_it_off_is_remembered_across_launches()
    {
        var w = new MenuWorld();
        Assert.True(GhostToggle().isOn);
        // On is the default and is not written until the player touches the toggle.
        Assert.False(Prefs.HasKey(GhostCar.SETTING_KEY));

        GhostToggle().isOn = false;
        Assert.Equal(0, Prefs.GetInt(GhostCar.SETTING_KEY, -1));

        w.Relaunch();
        Assert.False(GhostToggle().isOn);
        GhostToggle().isOn = true;
        Assert.Equal(1, Prefs.GetInt(GhostCar.SETTING_KEY, -1));
        w.Relaunch();
        Assert.True(GhostToggle().isOn);
    }
}

public class GhostInTheRaceTests
{
    [Fact]
    public void The_main_scene_has_a_ghost_and_the_race_scene_none()
    {
        new MenuWorld();
        Assert.Single(Runtime.Current.Components.OfType<GhostCar>());

        // The race world starts from the menu and goes into the race.
        var race = new Race.RaceWorld();
        Assert.NotNull(race.M);
        // Starting the race world has replaced the menu's Runtime, so this search covers the race
        // alone.
        Assert.Empty(Runtime.Current.Components.OfType<GhostCar>());
    }
}
