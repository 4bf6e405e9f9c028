/*
 * Types digits into the hero keypad and checks which heroes they unlock, which is selected and
 * what the panel does. Digits reach the garage by button clicks, by direct calls to
 * OnPromoNumberPressed or by number keys, and gather in allPressedNumbers until a code occurs in
 * them. A match stores the unlock, selects the hero and empties the digits.
 */
namespace EndlessDrive.Game.Tests.Shell;

public class KeypadTests
{
    [Theory]
    // digits typed -> character selected afterwards (-1: none unlocked), digits still held
    [InlineData("18052", 1, "")]
    [InlineData("9481", 2, "")]
    [InlineData("5806", 3, "")]
    [InlineData("805", 0, "805")]
    [InlineData("80580", 0, "80580")]
    [InlineData("99948111", 2, "")]
    public void A_code_counts_wherever_it_occurs_in_the_typed_digits(string typed, int selected, string left)
    {
        var w = new MenuWorld();
        w.Host.Click(MenuWorld.ButtonNamed("Keypad Button"));
        Assert.True(w.Gm.garage.charactersCodePanel.activeSelf);

        // In 99948111 the code 9481 is complete at the sixth digit, and the extra nines before it
        // do no harm.
        foreach (var digit in typed) w.Host.Click(MenuWorld.ButtonNamed("Digit " + digit));

        Assert.Equal(selected, Prefs.GetInt("selectedCharacter"));
        Assert.Equal(left, w.Gm.garage.allPressedNumbers);
        // Hero 0 still being selected means no code matched, and then the panel has to stay open.
        Assert.Equal(selected == 0, w.Gm.garage.charactersCodePanel.activeSelf);
        for (var i = 1; i < 4; i++)
        {
            // The expected unlocks come from the game's own code list. Hero 0 needs no code, so
            // hero i is found at index i - 1.
            var unlocked = typed.Contains(GameManagerCodes[i - 1], StringComparison.Ordinal);
            Assert.Equal(unlocked ? 1 : 0, Prefs.GetInt("character" + i));
            Assert.Equal(!unlocked, w.Gm.garage.characterLocks[i].activeSelf);
        }
        for (var i = 0; i < w.Gm.garage.characters.Length; i++) Assert.Equal(i == selected, w.Gm.garage.characters[i].activeSelf);
    }

    private static readonly string[] GameManagerCodes = EndlessDrive.Game.Shell.GameManager.CharacterCodes;

    [Fact]
    public void A_match_empties_the_digits_so_the_next_code_starts_afresh()
    {
        var w = new MenuWorld();

        // Direct calls do not depend on the panel, which a match closes.
        foreach (var digit in "580694815") w.Gm.OnPromoNumberPressed(digit - '0');

        // 5806 unlocks hero 3, then 9481 unlocks and selects hero 2, and the final 5 starts a new
        // entry.
        Assert.Equal((1, 1, 2, "5"), (Prefs.GetInt("character3"), Prefs.GetInt("character2"), Prefs.GetInt("selectedCharacter"), w.Gm.garage.allPressedNumbers));
    }

    [Fact]
    public void Wrong_digits_are_kept_across_openings_until_a_code_matches_and_the_number_keys_type_too()
    {
        var w = new MenuWorld();
        w.Gm.garage.charactersCodePanel.SetActive(true);
        w.Gm.OnPromoNumberPressed(8);
        w.Gm.OnPromoNumberPressed(0);
        w.Gm.garage.charactersCodePanel.SetActive(false);
        w.Host.Step();
        w.Gm.garage.charactersCodePanel.SetActive(true);

        // The 8 and 0 typed before the panel was closed must still be there for 5 and 2 to
        // complete the code.
        foreach (var key in new[] { Key.D5, Key.D2 })
        {
            // Press and release get a frame each, so the key counts as one press.
            w.Host.HoldKey(key, true);
            w.Host.Step();
            w.Host.HoldKey(key, false);
            w.Host.Step();
        }

        Assert.Equal(1, Prefs.GetInt("character1"));
        Assert.Equal(1, Prefs.GetInt("selectedCharacter"));
    }

    [Fact]
    public void Pressing_a_locked_hero_opens_the_keypad()
    {
        var w = new MenuWorld();

        w.Host.Click(MenuWorld.ButtonNamed("Hero Button 3"));

        Assert.True(w.Gm.garage.charactersCodePanel.activeSelf);
        Assert.Equal(0, Prefs.GetInt("selectedCharacter"));
    }

    [Fact]
    public void The_chosen_hero_is_the_one_in_the_menu_and_the_one_that_walks_into_the_car()
    {
        var w = new MenuWorld();
        // The unlock must be stored before the click, or pressing the hero would open the keypad
        // instead.
        Prefs.SetInt("character2", 1);
        w.Host.Click(MenuWorld.ButtonNamed("Hero Button 2"));
        Assert.Equal("Hero Button 2", GameObject.Find("Chosen Hero Frame")?.transform.parent?.gameObject.name);
        w.Gm.ForcePlay(false);
        w.RunFor(1.5f);

        Assert.True(w.Gm.garage.characters[2].activeInHierarchy);
        Assert.False(w.Gm.garage.characters[0].activeSelf);

        // Relaunching keeps the choice.
        w.Relaunch();
        Assert.True(w.Gm.garage.characters[2].activeSelf);
    }
}
