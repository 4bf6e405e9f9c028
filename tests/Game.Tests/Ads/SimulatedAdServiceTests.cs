/*
 * Drives the simulated ad service on a headless host and checks two things: the event strings that
 * a recording listener collects, and what the ad view shows. The constructor puts the service into
 * the static AdServices.Mobile, after resetting the scene. Most tests then call Ready, which
 * initialises the service, loads the wanted units and empties the event list, so that an expected
 * list starts at the show. From there a test shows a unit, steps the host so that events and view
 * catch up, and clicks or lets time run. Waits are computed from the MockAds settings, so a test
 * that changes a setting does so before the operation that setting governs.
 */
using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Ads;

public sealed class SimulatedAdServiceTests
{
    private const string Interstitial = "Interstitial_Android";
    private const string Rewarded = "Rewarded_Android";
    private readonly HeadlessHost host = new(3);
    private readonly SimulatedAdService service = new();
    private readonly RecordingListener listener = new();

    public SimulatedAdServiceTests()
    {
        // xUnit builds a new instance for each test case, which renews the fields but not the
        // statics; those have to be reset here.
        AdTestScene.Reset();
        AdServices.Mobile = service;
    }

    private static MockAdSettings Timings => GameSettings.Current.MockAds;
    private static SimulatedAdView View => AdStandInHost.Current.VideoView;

    /// <summary>
    /// Initialises first and loads second, because a load before initialisation is refused. Each
    /// wait runs 0.05 s past the configured time, so that the answer has surely arrived. Called
    /// without units, it leaves the service initialised with nothing loaded by this call.
    /// </summary>
    private void Ready(params string[] units)
    {
        service.Initialize("5000001", true, listener);
        host.RunFor(Timings.InitializeSeconds + 0.05f);
        foreach (var u in units) service.Load(u, listener);
        host.RunFor(Timings.LoadSeconds + 0.05f);
        // Drops the initialisation and load events, so that later assertions can compare the whole
        // list.
        listener.Events.Clear();
    }

    [Fact]
    public void Only_a_loaded_unit_shows_and_showing_uses_it_up()
    {
        Ready();
        service.Show(Interstitial, listener);
        // The refusal is not raised inside Show; the listener hears it on the next step. A caller
        // can rely on Show returning before its callbacks come.
        Assert.Empty(listener.Events);
        host.Step();
        Assert.Equal(["show failed Interstitial_Android NotReady"], listener.Events);

        service.Load(Interstitial, listener);
        host.RunFor(Timings.LoadSeconds + 0.05f);
        service.Show(Interstitial, listener);
        host.Step();
        Assert.True(View.IsOpen);
        host.RunFor(Timings.InterstitialCloseAfterSeconds);
        host.Click(AdTestScene.ButtonNamed(View, "Close"));
        host.Step();
        // No load in between: the show that just completed has used the unit up, so this one ends
        // in NotReady like the first.
        service.Show(Interstitial, listener);
        host.Step();

        Assert.Equal([
            "show failed Interstitial_Android NotReady", "loaded Interstitial_Android", "started Interstitial_Android",
            "completed Interstitial_Android Completed", "show failed Interstitial_Android NotReady",
        ], listener.Events);
    }

    /// <summary>
    /// Each row lists all events in order, split at the bar, and shows how one failure carries on:
    /// a failed initialisation makes load and show answer NotInitialized, a failed load leaves the
    /// show NotReady, and a failed show still has its load reported.
    /// </summary>
    [Theory]
    [InlineData(AdFailure.Initialize, "init failed ServiceUnavailable|load failed Rewarded_Android NotInitialized|show failed Rewarded_Android NotInitialized")]
    [InlineData(AdFailure.Load, "init complete|load failed Rewarded_Android NoFill|show failed Rewarded_Android NotReady")]
    [InlineData(AdFailure.Show, "init complete|loaded Rewarded_Android|show failed Rewarded_Android InternalError")]
    public void Failure_switch_refuses_its_operation(AdFailure fail, string expected)
    {
        // Set before Initialize, since the first row needs that very call to fail. Ready is not
        // used here because it would clear the events under test.
        Timings.Fail = fail;
        service.Initialize("5000001", false, listener);
        host.RunFor(Timings.InitializeSeconds + 0.05f);
        service.Load(Rewarded, listener);
        host.RunFor(Timings.LoadSeconds + 0.05f);
        service.Show(Rewarded, listener);
        host.Step(2);

        Assert.Equal(expected.Split('|'), listener.Events);
        Assert.False(View.IsOpen);
    }

    // Game time stands still throughout: the ads run on real time.
    [Theory]
    [InlineData(Rewarded, "", "Completed")]
    [InlineData(Rewarded, "Skip", "Skipped")]
    [InlineData(Interstitial, "Close", "Completed")]
    public void Ad_ends_as_the_player_ends_it(string unit, string button, string state)
    {
        Ready(unit);
        // Stopped only once the unit is loaded, so just the show itself is tested against a halted
        // game clock.
        Time.timeScale = 0f;
        service.Show(unit, listener);
        host.Step();
        Assert.True(AdTestScene.Shown(View.transform.Find("Content")!.Find("Test Badge")!));

        // A row without a button name lets the rewarded ad run its full length, which must count
        // as Completed.
        if (button.Length == 0) host.RunFor(Timings.RewardedSeconds + 0.05f);
        else
        {
            var b = AdTestScene.ButtonNamed(View, button);
            // The button must start hidden and appear by itself within 2 s of real time; only then
            // is it clicked.
            Assert.False(AdTestScene.Shown(b));
            host.RunUntil(() => AdTestScene.Shown(b), 2f);
            host.Click(b);
        }
        host.Step();

        Assert.False(View.IsOpen);
        Assert.Equal(["started " + unit, $"completed {unit} {state}"], listener.Events);
    }

    [Theory]
    [InlineData(Interstitial, false)]
    [InlineData(Rewarded, true)]
    public void An_interstitial_comes_in_after_a_beat_and_a_rewarded_ad_at_once(string unit, bool atOnce)
    {
        // Longer than the single step after the show and shorter than the 0.25 s run below, so the
        // two checks of the content fall on either side of the lead-in.
        Timings.InterstitialLeadInSeconds = 0.2f;
        Ready(unit);
        service.Show(unit, listener);
        host.Step();
        var content = View.transform.Find("Content")!;

        Assert.True(View.IsOpen);
        Assert.Equal(atOnce, AdTestScene.Shown(content));
        host.RunFor(0.25f);
        Assert.True(AdTestScene.Shown(content));
        if (!atOnce)
        {
            // The close button keeps its time from the show, lead-in included.
            var close = AdTestScene.ButtonNamed(View, "Close");
            // With a close time of C, about C - 0.1 s has passed since the show here (0.25 + C -
            // 0.35) and about C + 0.1 s after the next run. Were the time counted from the
            // content's arrival 0.2 s later, the button would still be hidden at the second check.
            host.RunFor(Timings.InterstitialCloseAfterSeconds - 0.35f);
            Assert.False(AdTestScene.Shown(close));
            host.RunFor(0.2f);
            Assert.True(AdTestScene.Shown(close));
        }
    }

    [Fact]
    public void Each_product_has_its_own_picture()
    {
        var pictures = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Showing uses the unit up, so every round loads it again.
            Ready(Rewarded);
            service.Show(Rewarded, listener);
            host.Step();
            var art = View.transform.Find("Content")!.Find("Card")!.Find("Art")!;
            // The pictures are all children of Art and the view switches one on; Single fails if
            // none or several are active.
            var shown = Enumerable.Range(0, art.childCount).Select(art.GetChild).Where(c => c.gameObject.activeSelf).ToList();
            var picture = Assert.Single(shown);
            Assert.True(picture.childCount >= 4, $"{picture.gameObject.name} is barely a picture");
            pictures.Add(picture.gameObject.name);
            // Lets the ad run out, so that the next round does not begin with one still open.
            host.RunFor(Timings.RewardedSeconds + 0.1f);
        }
        Assert.Equal(4, pictures.Distinct().Count());
    }

    [Fact]
    public void Ad_on_screen_takes_the_clicks_meant_for_the_game()
    {
        var canvas = Ui.Canvas("Game Canvas");
        var presses = 0;
        var gameButton = Ui.Button(canvas.transform, "Play", "PLAY", At.Center(300, 120), () => presses++);
        Ready(Interstitial);
        service.Show(Interstitial, listener);
        host.Step();

        // The button lies under the open ad, so this click must not reach it.
        host.Click(gameButton);
        Assert.Equal(0, presses);

        host.RunFor(Timings.InterstitialCloseAfterSeconds);
        host.Click(AdTestScene.ButtonNamed(View, "Close"));
        // The same click counts once the ad is closed, which proves that the ad, and not a dead
        // button, kept the count at zero.
        host.Click(gameButton);
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Wrapper_showing_before_initialisation_only_hears_the_failed_show()
    {
        // Longer than the 0.5 s the test runs, so the service is still uninitialised at every
        // point of it.
        Timings.InitializeSeconds = 1f;
        host.LoadScene();
        EngineObject.FindObjectOfType<InterstitialAdExample>()!.ShowAd();
        host.RunFor(0.5f);

        // The whole log is compared, so one further line from the wrapper, such as a start or
        // completion, would fail the test.
        Assert.Equal(["Showing Ad: Interstitial_Android", "Error showing Ad Unit Interstitial_Android: NotInitialized - the service is not initialised"],
            host.LogLines.Lines.Select(l => l.Line));
        Assert.False(View.IsOpen);
    }
}
