/*
 * Checks rewarded ads: which backend the setting picks, what is shown, and which reward is paid
 * when the ad ends. A request stores its purpose in the manager's rewarded state, the ad runs
 * through the scripted service or the recorded page calls, and the result pays whatever purpose is
 * then pending and clears it. The tests play the part of the backend themselves, by finishing the
 * scripted ad or by sending the page's message.
 */
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Shell;
using static EndlessDrive.Game.Shell.GameManager;

namespace EndlessDrive.Game.Tests.Shell;

public class RewardedTests
{
    private readonly ScriptedAdService service = new();
    private readonly RecordingPage page = new();

    /// <summary>
    /// Both fakes are installed in each mode, so a call to the wrong backend would be recorded. The
    /// text stored as the last free spin is a marker: a test can tell whether a reward removed it.
    /// </summary>
    private MenuWorld Launch(AdMode mode, int coins = 0) => new(ads: mode, beforeLaunch: () =>
    {
        AdServices.Mobile = service;
        AdServices.Page = page;
        Prefs.SetInt("coins", coins);
        Prefs.SetString("lastFreeGems", "earlier");
    });

    /// <summary>
    /// Whatever is neither Coins nor ContinueGame goes to the unlock request.
    /// </summary>
    private static void Request(GameManager gm, RewardedRequest purpose)
    {
        if (purpose == RewardedRequest.Coins) gm.WatchAdForCoins();
        else if (purpose == RewardedRequest.ContinueGame) gm.WatchAdToContinue();
        else gm.UnlockForAd();
    }

    [Theory]
    [InlineData(AdMode.Mobile, true, false)]
    [InlineData(AdMode.Web, false, true)]
    [InlineData(AdMode.None, false, false)]
    public void The_deploy_setting_chooses_the_ad_backend(AdMode mode, bool mobile, bool web)
    {
        Launch(mode);

        Assert.Equal(mobile, isMobileAds);
        Assert.Equal(web, WEBGL);
    }

    [Theory]
    [InlineData(RewardedRequest.Coins)]
    [InlineData(RewardedRequest.ContinueGame)]
    [InlineData(RewardedRequest.Unlock)]
    public void Without_a_backend_a_request_is_remembered_and_nothing_is_shown(RewardedRequest purpose)
    {
        var w = Launch(AdMode.None);

        Request(w.Gm, purpose);
        // Six seconds is longer than the five-second limit on web ads, so a late timeout or
        // payment would show up as well.
        w.RunFor(6f);

        // The purpose stays pending, because no result ever arrives to clear it.
        Assert.Equal(purpose, w.Gm.rewarded.rewardedRequest);
        Assert.Empty(service.Shows);
        Assert.DoesNotContain("showInterstitial", page.Calls);
        Assert.Equal(0, Prefs.GetInt("coins"));
    }

    [Fact]
    public void Two_watched_coin_ads_pay_four_hundred_and_the_display_shows_the_stored_balance()
    {
        var w = Launch(AdMode.Mobile, coins: 30);

        w.Host.Click(MenuWorld.ButtonNamed("Coins For Ad Button"));
        service.Finish(AdCompletionState.Completed);
        w.Gm.WatchAdForCoins();
        service.Finish(AdCompletionState.Completed);

        // 30 + 2 * 200. The second request is made only after the first ad has ended.
        Assert.Equal(430, Prefs.GetInt("coins"));
        Assert.Equal("430", w.Gm.coinsTxt.text);
        Assert.Equal(RewardedRequest.None, w.Gm.rewarded.rewardedRequest);
        Assert.Equal(["Rewarded_Android", "Rewarded_Android"], service.Shows);
    }

    [Fact]
    public void A_completed_ad_with_nothing_pending_pays_nothing()
    {
        var w = Launch(AdMode.Mobile, coins: 30);

        // Calls the completion directly with no request before it; neither the coins nor the free
        // spin marker may change.
        w.Gm.OnFinishedRewardedAd();

        Assert.Equal(30, Prefs.GetInt("coins"));
        Assert.Equal("earlier", Prefs.GetString("lastFreeGems"));
    }

    [Fact]
    public void The_reward_paid_is_the_purpose_pending_when_the_ad_ends()
    {
        var w = Launch(AdMode.Mobile, coins: 30);
        var car = w.Gm.carControl;
        // Builds a lost run by hand: the start sequence passes its hand-over at five seconds, then
        // driving stops and the lost panel appears.
        w.Gm.ForcePlay(false);
        w.RunFor(5.1f);
        car.isDriving = false;
        car.lostPanel.SetActive(true);

        w.Gm.WatchAdForCoins();
        // A skipped ad pays nothing and leaves Coins pending. The continue request then overwrites
        // it, so the completed ad revives the run and the balance stays at 30.
        service.Finish(AdCompletionState.Skipped);
        Assert.Equal(RewardedRequest.Coins, w.Gm.rewarded.rewardedRequest);
        car.ContinueForAd();
        service.Finish(AdCompletionState.Completed);

        Assert.Equal(30, Prefs.GetInt("coins"));
        Assert.True(car.isDriving);
        Assert.False(car.lostPanel.activeSelf);
        Assert.Equal(RewardedRequest.None, w.Gm.rewarded.rewardedRequest);
    }

    [Fact]
    public void Unlocking_for_an_ad_forgets_the_last_free_spin()
    {
        var w = Launch(AdMode.Mobile);

        w.Gm.UnlockForAd();
        service.Finish(AdCompletionState.Completed);

        // Without a stored last spin there is no waiting time left to count, so the wheel is free
        // again.
        Assert.False(Prefs.HasKey("lastFreeGems"));
    }

    [Fact]
    public void With_ads_switched_off_the_coins_are_paid_before_the_press_returns()
    {
        var w = Launch(AdMode.Mobile, coins: 5);
        Prefs.SetInt("adsoff", 1);

        w.Gm.WatchAdForCoins();

        // No frame is stepped between the press and this check, so the payment has to happen
        // inside the call.
        Assert.Equal(205, Prefs.GetInt("coins"));
        Assert.Equal(RewardedRequest.None, w.Gm.rewarded.rewardedRequest);
        Assert.Empty(service.Shows);
    }

    [Theory]
    [InlineData("")]
    [InlineData("closed")]
    public void On_the_web_any_page_result_but_timeout_pays(string result)
    {
        var w = Launch(AdMode.Web);

        w.Gm.WatchAdForCoins();
        // Gives the request a frame to reach the page before the calls are checked.
        w.Host.Step();
        Assert.Contains("showInterstitial", page.Calls);
        PageMessages.Send("CPMStar", PageMessages.InterstitialFinished, result);
        w.Host.Step();

        Assert.Equal(200, Prefs.GetInt("coins"));
        Assert.True(w.Host.LogLines.Contains("ad shown with a result: " + result));
        Assert.Equal(RewardedRequest.None, w.Gm.rewarded.rewardedRequest);
    }

    [Fact]
    public void On_the_web_a_timeout_pays_nothing_and_a_later_page_result_still_pays()
    {
        var w = Launch(AdMode.Web);

        w.Gm.WatchAdForCoins();
        // No message is sent, so the request runs into its five-second limit and ends with the
        // result Timeout.
        w.RunFor(5.1f);

        Assert.Equal(0, Prefs.GetInt("coins"));
        // The timeout leaves the purpose pending, and that is why the late result below still pays
        // its 200 coins.
        Assert.Equal(RewardedRequest.Coins, w.Gm.rewarded.rewardedRequest);
        Assert.Contains(w.Host.LogLines.Lines, l => l is (LogLevel.Info, "ad shown with a result: Timeout"));
        Assert.Contains(w.Host.LogLines.Lines, l => l is (LogLevel.Error, "CPMStar ad could not be loaded: Timeout"));

        PageMessages.Send("CPMStar", PageMessages.InterstitialFinished, "closed");
        w.Host.Step();
        Assert.Equal(200, Prefs.GetInt("coins"));
    }
}
