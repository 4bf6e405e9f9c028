/*
 * Looks at the menu's coins-for-ad button under the different ad modes. MenuWorld launches the
 * menu with the chosen mode, and RunFor lets game time pass so that a mock ad can load or play
 * out. Whether the button can be pressed and what its caption says must change together.
 */
using EndlessDrive.Game.Ads;

namespace EndlessDrive.Game.Tests.Shell;

public class AdButtonTests
{
    private static AdButtonState MenuAdButton() => MenuWorld.ButtonNamed("Coins For Ad Button").GetComponent<AdButtonState>()!;

    [Theory]
    [InlineData(AdMode.None, false, false, false)]
    [InlineData(AdMode.Mobile, true, false, true)] // shown at once, pressable once the ad has loaded
    [InlineData(AdMode.Web, true, true, true)]
    public void An_ad_button_is_hidden_without_ads_and_waits_for_a_loaded_ad(AdMode mode, bool shown, bool pressableAtOnce, bool pressableLater)
    {
        var w = new MenuWorld(ads: mode);
        var b = MenuAdButton();
        Assert.Equal(shown, b.gameObject.activeInHierarchy);
        // A hidden button has no caption or press state worth checking.
        if (!shown) return;

        Assert.Equal(pressableAtOnce, b.button.interactable);
        Assert.Equal(pressableAtOnce ? b.readyText : b.loadingText, b.caption.text);
        w.RunFor(3f);
        Assert.Equal(pressableLater, b.button.interactable);
        Assert.Equal(b.readyText, b.caption.text);
    }

    [Fact]
    public void After_a_watched_ad_the_button_waits_for_the_next_one()
    {
        var w = new MenuWorld(ads: AdMode.Mobile);
        GameSettings.Current.MockAds.RewardedSeconds = 1f;
        var b = MenuAdButton();
        w.RunFor(3f);
        w.Host.Click(b.button);
        // The ad lasts 1 second, so 1.2 seconds ends it and pays the coins, but is too short for
        // the next ad to load.
        w.RunFor(1.2f);
        Assert.Equal(200, Prefs.GetInt("coins"));
        // The next ad is on its way, so the button says so until it has come.
        Assert.False(b.button.interactable);
        w.RunFor(2f);
        Assert.True(b.button.interactable);
    }
}
