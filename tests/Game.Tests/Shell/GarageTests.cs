/*
 * Exercises the menu's garage: the choice of car and of hero, the models shown for them and the
 * locks. MenuWorld launches a menu, the tests act through its GameManager or by clicking buttons,
 * and the result is read from both Prefs and the scene objects, which must agree.
 */
namespace EndlessDrive.Game.Tests.Shell;

public class GarageTests
{
    [Fact]
    public void Set_car_replaces_the_shown_model_everywhere_and_stores_the_choice()
    {
        var w = new MenuWorld();
        // The array is a copy, because SetCar changes the list while the old cars still have to be
        // checked.
        var first = w.Gm.garage.instantiatedCars.ToArray();

        w.Gm.SetCar(4);
        w.Gm.SetCar(9);
        // Two changes happen within one frame. After the step a single child per mount shows that
        // car 4 is gone as well.
        w.Host.Step();

        Assert.Equal(9, Prefs.GetInt("selectedCar"));
        Assert.All(first, c => Assert.False(c.Alive()));
        Assert.Equal(3, w.Gm.garage.instantiatedCars.Count);
        Assert.All(w.Gm.garage.carGFXParents, mount =>
        {
            Assert.Equal(1, mount.childCount);
            Assert.Equal("Car 9", mount.GetChild(0).gameObject.name);
        });
    }

    [Fact]
    public void A_stored_car_number_outside_the_catalog_falls_back_to_the_first_car()
    {
        var w = new MenuWorld(beforeLaunch: () =>
        {
            Prefs.SetInt("firstTime", 1);
            Prefs.SetInt("selectedCar", 4000);
        });

        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt("selectedCar", -1));
        Assert.All(w.Gm.garage.instantiatedCars, c => Assert.Equal("Car 0", c.name));
    }

    [Theory]
    [InlineData(2, false, 3)]
    [InlineData(2, true, 2)]
    [InlineData(0, false, 0)]
    public void A_character_is_chosen_only_when_unlocked_except_the_first_which_always_is(int pressed, bool unlocked, int shown)
    {
        var w = new MenuWorld();
        // Without the key, hero 0 can be chosen only because he needs no unlocking.
        Prefs.DeleteKey("character0");
        if (unlocked) Prefs.SetInt("character" + pressed, 1);
        Prefs.SetInt("character3", 1);
        // Hero 3 starts as the chosen one, so a refused press on hero 2 must leave 3 showing.
        w.Gm.OnCharacterButtonPressed(3);

        w.Host.Click(MenuWorld.ButtonNamed("Hero Button " + pressed));

        Assert.Equal(shown, Prefs.GetInt("selectedCharacter", -1));
        for (var i = 0; i < w.Gm.garage.characters.Length; i++) Assert.Equal(i == shown, w.Gm.garage.characters[i].activeSelf);
    }

    [Fact]
    public void Locks_show_on_every_character_not_unlocked()
    {
        var w = new MenuWorld();
        Prefs.SetInt("character3", 1);

        w.Gm.RefreshCharacters();

        Assert.Equal(new[] { false, true, true, false }, w.Gm.garage.characterLocks.Select(l => l.activeSelf));
    }
}
