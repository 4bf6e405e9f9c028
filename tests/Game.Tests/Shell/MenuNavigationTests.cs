/*
 * Drives the menu's screens through real clicks and key presses and checks which panels are shown
 * afterwards. Each test launches its own MenuWorld, opens a screen by button or by activating its
 * panel, and sends keys through Press, which also steps the frames in which the game reacts.
 * Screen maps the short names in the test data to the panels.
 */
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Tests.Shell;

public class MenuNavigationTests
{
    /// <summary>
    /// The gym and the settings are looked up by object name, the others through the manager's
    /// fields. Call this after the screen is open: the last test here counts on Find returning null
    /// for a closed gym panel.
    /// </summary>
    private static GameObject Screen(GameManager gm, string which) => which switch
    {
        "shop" => gm.shop.shopPanel,
        "wheel" => gm.wheel.wheelPanel,
        "keypad" => gm.garage.charactersCodePanel,
        "promo" => gm.promo.promoPanel,
        "gym" => GameObject.Find("Gym Panel")!,
        "settings" => GameObject.Find("Settings")!,
        _ => throw new ArgumentException(which),
    };

    /// <summary>
    /// One frame with the key down, then one with it up, so that a second Press of the same key
    /// counts as a new press and not as a key still held.
    /// </summary>
    private static void Press(MenuWorld w, Key key)
    {
        w.Host.HoldKey(key, true);
        w.Host.Step();
        w.Host.HoldKey(key, false);
        w.Host.Step();
    }

    [Theory]
    [InlineData("Garage Button", "shop")]
    [InlineData("Wheel Button", "wheel")]
    [InlineData("Keypad Button", "keypad")]
    [InlineData("Promo Button", "promo")]
    [InlineData("Gym Button", "gym")]
    [InlineData("Settings Button", "settings")]
    public void Every_screen_opens_from_the_menu_and_esc_brings_the_menu_back(string button, string which)
    {
        var w = new MenuWorld();
        w.Host.Click(MenuWorld.ButtonNamed(button));
        var screen = Screen(w.Gm, which);
        Assert.True(screen.activeInHierarchy, which + " did not open");

        Press(w, Key.Escape);
        w.RunFor(0.3f);

        Assert.False(screen.activeInHierarchy, which + " did not close");
        Assert.True(w.Gm.mainMenuPanel.activeSelf);
        Assert.True(w.Gm.env.activeSelf && w.Gm.brusko.activeSelf);
        // Closing a screen must also undo its side effects: the gym's scenery goes and the camera
        // leaves its shop state, whichever screen was open.
        Assert.False(w.Gm.gym.gymGO.activeSelf || w.Rig.isShop);
        // Esc on the bare menu changes nothing.
        Press(w, Key.Escape);
        Assert.True(w.Gm.mainMenuPanel.activeSelf);
    }

    [Fact]
    public void Esc_closes_only_the_top_screen_the_prize_before_the_wheel()
    {
        var w = new MenuWorld();
        w.Host.Click(MenuWorld.ButtonNamed("Wheel Button"));
        // The prize panel is shown by hand, which puts it over the open wheel without waiting for
        // a spin.
        w.Gm.wheel.wheelResultPanel.SetActive(true);

        Press(w, Key.Escape);
        Assert.False(w.Gm.wheel.wheelResultPanel.activeSelf);
        Assert.True(w.Gm.wheel.wheelPanel.activeSelf);

        Press(w, Key.Escape);
        Assert.False(w.Gm.wheel.wheelPanel.activeSelf);
    }

    [Fact]
    public void Esc_closes_the_leaderboard_that_the_cloud_part_builds_after_the_menu()
    {
        var w = new MenuWorld();
        // Activated directly, since the test is about whether Esc finds this panel and not about
        // how it opens.
        w.Gm.leaderboards.SetActive(true);

        Press(w, Key.Escape);

        Assert.False(w.Gm.leaderboards.activeSelf);
    }

    [Fact]
    public void Enter_uses_the_typed_promo_code()
    {
        var w = new MenuWorld();
        w.Host.Click(MenuWorld.ButtonNamed("Promo Button"));
        // The click puts the focus in the input field, and the step below lets it take in the
        // typed characters before Enter arrives.
        w.Host.Click(w.Gm.promo.promoIF);
        w.Host.Input.TypedChars.AddRange("Boss");
        w.Host.Step();

        Press(w, Key.Enter);

        // The balance starts at 0 and the code adds 500, so this also shows that the code was
        // accepted with its capital letter.
        Assert.Equal(500, Prefs.GetInt("coins"));
        Assert.False(w.Gm.promo.promoPanel.activeSelf);
    }

    [Fact]
    public void The_gyms_cars_button_leads_into_the_shop_and_back_to_the_menu()
    {
        var w = new MenuWorld();
        w.Host.Click(MenuWorld.ButtonNamed("Gym Button"));
        w.Host.Click(MenuWorld.ButtonNamed("Gym Cars Button"));
        w.RunFor(0.3f);
        Assert.True(w.Gm.shop.shopPanel.activeSelf && w.Rig.isShop);
        Assert.False(w.Gm.gym.gymGO.activeSelf);

        // Back goes straight to the main menu, not to the gym the shop was entered from.
        w.Host.Click(MenuWorld.ButtonNamed("Back Button"));

        Assert.True(w.Gm.mainMenuPanel.activeSelf && w.Gm.env.activeSelf);
        Assert.False(GameObject.Find("Gym Panel") != null);
    }
}
