/*
 * Checks how the game's ad wrapper talks to a mobile ad service: when it initialises and loads,
 * what it logs, and when a rewarded callback is paid. A fake service records the requests and
 * keeps the listeners it was given, and the tests play the service's answers by hand through them.
 * Each test therefore has to trigger a request before it can use the matching listener. Most start
 * from StartReady, with initialisation done and the records emptied, and then compare calls, log
 * lines and the stored callback.
 */
using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Platform;
using EndlessDrive.Game.Shell;
using Call = EndlessDrive.Game.Ads.InterstitialAdExample.Call;

namespace EndlessDrive.Game.Tests.Ads;

public sealed class MobileAdWrapperTests
{
    private const string Interstitial = "Interstitial_Android";
    private const string Rewarded = "Rewarded_Android";
    private readonly HeadlessHost host = new(7);
    private readonly FakeAdService service = new();

    public MobileAdWrapperTests()
    {
        AdTestScene.Reset();
        // Set after the reset and before a test loads the scene, so that the ad objects find the
        // fake when they start.
        AdServices.Mobile = service;
    }

    /// <summary>
    /// Looked up anew on each use; it needs a loaded scene that still has its ads object.
    /// </summary>
    private InterstitialAdExample Ads => EngineObject.FindObjectOfType<InterstitialAdExample>()!;

    /// <summary>
    /// Brings the wrapper to the state after a good start. The completion report sets off both
    /// loads, so the calls and log lines are cleared last, leaving a test only what it causes
    /// itself.
    /// </summary>
    private void StartReady()
    {
        host.LoadScene();
        host.Step();
        service.InitListener!.OnInitializationComplete();
        service.Calls.Clear();
        host.LogLines.Clear();
    }

    private string[] Lines => host.LogLines.Lines.Select(l => l.Line).ToArray();

    [Fact]
    public void Start_up_initialises_and_loads_both_units_only_once_ready()
    {
        host.LoadScene();
        host.RunFor(0.5f);
        Assert.Equal(["initialize 5000001 True"], service.Calls);

        service.InitListener!.OnInitializationComplete();
        // The fake keeps just the listener of the latest load, which here serves for reports on
        // either unit.
        service.LoadListener!.OnAdLoaded(Interstitial);

        Assert.Equal(["initialize 5000001 True", "load " + Interstitial, "load " + Rewarded], service.Calls);
        Assert.Equal(["Fake Ads initialization complete.", "Loading Ad: " + Interstitial, "Loading Ad: " + Rewarded, "LOADED: " + Interstitial], Lines);
    }

    [Fact]
    public void Failed_initialisation_is_logged_and_nothing_is_ever_loaded()
    {
        host.LoadScene();
        host.Step();
        service.InitListener!.OnInitializationFailed(AdInitializationError.ServiceUnavailable, "offline");
        // A show request after the failure still logs its line, but must not lead to a load
        // either.
        Ads.ShowAd();
        host.RunFor(2f);

        Assert.Equal(["Fake Ads Initialization Failed: ServiceUnavailable - offline", "Showing Ad: " + Interstitial], Lines);
        Assert.DoesNotContain(service.Calls, c => c.StartsWith("load", StringComparison.Ordinal));
    }

    [Fact]
    public void Failed_load_is_logged_without_retry()
    {
        StartReady();
        service.LoadListener!.OnAdLoadFailed(Rewarded, AdLoadError.NoFill, "nothing to serve");
        host.RunFor(1f);

        Assert.Equal(["Error loading Ad Unit: " + Rewarded + " - NoFill - nothing to serve"], Lines);
        Assert.Empty(service.Calls);
    }

    [Fact]
    public void Failed_show_keeps_the_callback_and_reloads_nothing()
    {
        StartReady();
        var paid = 0;
        Ads.ShowRewardedAd(() => paid++);
        // Unlike a completed show, a failed one sets off no new loads, and the unpaid callback
        // stays in currentCall.
        service.ShowListener!.OnShowFailed(Rewarded, AdShowError.NotReady, "not loaded");

        Assert.Equal(["Error showing Ad Unit " + Rewarded + ": NotReady - not loaded"], Lines);
        Assert.Equal(["show " + Rewarded], service.Calls);
        Assert.Equal(0, paid);
        Assert.NotNull(Ads.currentCall);
    }

    [Fact]
    public void Ads_off_silences_interstitials_and_pays_rewarded_at_once()
    {
        StartReady();
        Prefs.SetInt("adsoff", 1);
        var paid = 0;

        Ads.ShowAd();
        Ads.ShowRewardedAd(() => paid++);
        Assert.Equal(1, paid);
        // A null callback must be accepted when ads are off, where the callback is run at once
        // instead of being stored.
        Ads.ShowRewardedAd(null);
        host.RunFor(1f);

        Assert.Equal(1, paid);
        Assert.Empty(service.Calls);
        Assert.Empty(Lines);
        Assert.Null(Ads.currentCall);
    }

    [Fact]
    public void Ads_off_pays_at_once_and_leaves_the_callback_of_the_show_in_flight_alone()
    {
        StartReady();
        var paid = new List<string>();
        Ads.ShowRewardedAd(() => paid.Add("in flight"));
        // Keeps a reference to the stored callback, to prove below that the ads-off request
        // neither replaces nor clears it.
        Call inFlight = Ads.currentCall!;
        Prefs.SetInt("adsoff", 1);

        Ads.ShowRewardedAd(() => paid.Add("ads off"));

        Assert.Equal(["ads off"], paid);
        Assert.Same(inFlight, Ads.currentCall);
        // The show began before ads were turned off, so its completion still pays.
        service.ShowListener!.OnShowCompleted(Rewarded, AdCompletionState.Completed);
        Assert.Equal(["ads off", "in flight"], paid);
    }

    [Theory]
    [InlineData(AdCompletionState.Skipped)]
    [InlineData(AdCompletionState.Unknown)]
    public void Unfinished_rewarded_ad_reloads_both_and_pays_only_the_next_finished_one(AdCompletionState ending)
    {
        StartReady();
        var paid = new List<string>();
        Ads.ShowRewardedAd(() => paid.Add("first"));
        service.ShowListener!.OnShowCompleted(Rewarded, ending);

        Assert.Empty(paid);
        Assert.Equal(["show " + Rewarded, "load " + Interstitial, "load " + Rewarded], service.Calls);

        // The unpaid first callback is still stored at this point; the new request overwrites it,
        // so the finished ad pays "second" alone.
        Ads.ShowRewardedAd(() => paid.Add("second"));
        service.ShowListener!.OnShowCompleted(Rewarded, AdCompletionState.Completed);

        Assert.Equal(["second"], paid);
        Assert.Null(Ads.currentCall);
        Assert.Contains("Rewarded ad completed", Lines);
    }

    [Fact]
    public void Of_two_requests_only_the_second_callback_is_paid_and_only_once()
    {
        StartReady();
        var paid = new List<string>();
        Ads.ShowRewardedAd(() => paid.Add("first"));
        Ads.ShowRewardedAd(() => paid.Add("second"));
        service.ShowListener!.OnShowCompleted(Rewarded, AdCompletionState.Completed);
        // The first completion pays and empties the single slot, so a repeated report finds
        // nothing to pay.
        service.ShowListener!.OnShowCompleted(Rewarded, AdCompletionState.Completed);

        Assert.Equal(["second"], paid);
    }

    [Fact]
    public void Completed_interstitial_never_pays_the_stored_callback()
    {
        StartReady();
        var paid = 0;
        Ads.ShowRewardedAd(() => paid++);
        // The rewarded callback is waiting while an interstitial runs. Its completion reloads both
        // units, but payment depends on the unit reported, so the callback must stay stored.
        Ads.ShowAd();
        service.ShowListener!.OnShowCompleted(Interstitial, AdCompletionState.Completed);

        Assert.Equal(0, paid);
        Assert.NotNull(Ads.currentCall);
        Assert.Equal(["show " + Rewarded, "show " + Interstitial, "load " + Interstitial, "load " + Rewarded], service.Calls);
        Assert.DoesNotContain("Rewarded ad completed", Lines);
    }

    [Fact]
    public void Callback_that_asks_for_the_next_ad_keeps_that_request()
    {
        StartReady();
        var paid = 0;
        // Requests the next ad from inside the payment. The slot has to be cleared before the
        // callback runs; clearing it afterwards would wipe out the new request.
        void Again() { paid++; Ads.ShowRewardedAd(Again); }
        Ads.ShowRewardedAd(Again);
        service.ShowListener!.OnShowCompleted(Rewarded, AdCompletionState.Completed);

        Assert.Equal(1, paid);
        Assert.NotNull(Ads.currentCall);
    }

    [Fact]
    public void Web_build_drops_the_ads_object_yet_still_initialises()
    {
        // Must be set before the scene loads, because the ads object is dropped during start-up.
        GameManager.WEBGL = true;
        host.LoadScene();
        host.Step();

        Assert.Null(GameObject.Find("Ads"));
        Assert.Equal(["initialize 5000001 True"], service.Calls);
        // Initialisation was still requested, but with the ads object gone its completion must
        // start no loads.
        service.InitListener!.OnInitializationComplete();
        Assert.Equal(["initialize 5000001 True"], service.Calls);
    }
}
