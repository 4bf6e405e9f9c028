/*
 * Tests the simulated web page together with the CPMStar bridge. The constructor switches the ad
 * scene to web mode, loads the game scene and steps once, so that the bridge exists before a test
 * calls its static methods. The tests then act through the bridge and check both the page view and
 * what the callback hears.
 */
using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Ads;

public sealed class SimulatedHostingPageTests
{
    private readonly HeadlessHost host = new(9);

    public SimulatedHostingPageTests()
    {
        AdTestScene.Reset(web: true);
        AdServices.Mobile = new FakeAdService();
        host.LoadScene();
        host.Step();
    }

    private static SimulatedPageView View => AdStandInHost.Current.PageView;

    // The page's late answer (6 s after the close) comes after the bridge's own time-out.
    [Theory]
    [InlineData(PageAnswer.OnClose, "closed|Timeout")]
    [InlineData(PageAnswer.Late, "Timeout|closed")]
    [InlineData(PageAnswer.Never, "Timeout")]
    public void Closed_interstitial_is_reported_to_the_bridge_as_the_page_is_set_up(PageAnswer answer, string expected)
    {
        GameSettings.Current.HostingPage.Answer = answer;
        var heard = new List<string>();
        CPMStar.ShowInterstitial(heard.Add);
        host.Step();
        Assert.True(View.InterstitialOpen);
        var close = AdTestScene.ButtonNamed(View, "Close");
        Assert.False(AdTestScene.Shown(close));

        host.RunFor(GameSettings.Current.HostingPage.CloseAfterSeconds);
        host.Click(close);
        host.Step();
        Assert.False(View.InterstitialOpen);
        // Right after the close only the OnClose page has answered; for the others neither the
        // answer nor the time-out has come yet.
        Assert.Equal(answer == PageAnswer.OnClose ? ["closed"] : [], heard);

        // Long enough for both the time-out and the late answer, so the list is final.
        host.RunFor(8f);
        Assert.Equal(expected.Split('|'), heard);
    }

    [Fact]
    public void Banner_strip_follows_the_bridge()
    {
        Assert.False(View.BannerShown);
        CPMStar.SetBanners(true);
        Assert.True(View.BannerShown);
        // The bridge's start routine hides the banners again, even when they were switched on
        // before.
        CPMStar.Instance!.OneTimeStart();
        Assert.False(View.BannerShown);
    }
}
