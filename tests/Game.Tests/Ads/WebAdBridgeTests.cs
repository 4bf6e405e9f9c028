/*
 * Checks the CPMStar bridge against a fake page that records the calls it gets. The constructor
 * loads a scene with the bridge in it, and its start already leaves one hideBanners in page.Calls;
 * tests either clear that or expect it first. Answers travel the other way through PageReports,
 * which sends a message to the object named CPMStar as the page would.
 */
using EndlessDrive.Game.Ads;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Tests.Ads;

public sealed class WebAdBridgeTests
{
    private readonly HeadlessHost host = new(5);
    private readonly FakeHostingPage page = new();

    public WebAdBridgeTests()
    {
        AdTestScene.Reset(web: true);
        AdServices.Mobile = new FakeAdService();
        AdServices.Page = page;
        host.LoadScene();
        host.Step();
    }

    private static void PageReports(string text) => PageMessages.Send("CPMStar", PageMessages.InterstitialFinished, text);

    /// <summary>
    /// Counts unscaled time from the given start, so the wait holds at any time scale; one extra
    /// second is the limit for the run.
    /// </summary>
    private void RunUntilElapsed(float start, float seconds) => host.RunUntil(() => Time.unscaledTime - start >= seconds, seconds + 1f);

    [Fact]
    public void Show_without_callback_asks_the_page_once_and_reports_to_nobody()
    {
        // Removes the hideBanners of the bridge's start, leaving just the calls of this show.
        page.Calls.Clear();
        CPMStar.ShowInterstitial(null);
        host.RunFor(2f);
        PageReports("done");
        host.RunFor(4f);

        Assert.Equal(["showInterstitial"], page.Calls);
        Assert.DoesNotContain(host.LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    // reportAfter < 0: the page never reports.
    [Theory]
    [InlineData(2f, 1f, "watched|Timeout")]
    [InlineData(8f, 1f, "Timeout|watched")]
    [InlineData(8f, 0f, "Timeout|watched")]
    [InlineData(-1f, 0.25f, "Timeout")]
    public void Caller_hears_the_page_and_the_timeout_each_once_in_order_of_arrival(float reportAfter, float timeScale, string expected)
    {
        Time.timeScale = timeScale;
        var heard = new List<(string Result, float At)>();
        var start = Time.unscaledTime;
        CPMStar.ShowInterstitial(r => heard.Add((r, Time.unscaledTime - start)));
        var reportedAt = -1f;
        if (reportAfter >= 0)
        {
            RunUntilElapsed(start, reportAfter);
            PageReports("watched");
            reportedAt = Time.unscaledTime - start;
        }
        RunUntilElapsed(start, 12f);

        Assert.Equal(expected.Split('|'), heard.Select(h => h.Result));
        // A result may come up to one frame after it is due, as it is noticed on a step; the extra
        // millisecond absorbs float rounding.
        var frame = host.FrameTime + 1e-3f;
        foreach (var (result, at) in heard)
        {
            // The time-out is due a fixed time after the show, a page report when it was sent. In
            // the 8 s rows the time-out thus comes first and the report is still delivered.
            var due = result == "Timeout" ? CPMStar.TIMEOUT_SECONDS : reportedAt;
            Assert.InRange(at, due, due + frame);
        }
        Assert.Equal(["hideBanners", "showInterstitial"], page.Calls);
    }

    [Fact]
    public void One_report_reaches_only_one_of_two_waiting_shows()
    {
        var heard = new List<string>();
        CPMStar.ShowInterstitial(r => heard.Add("first " + r));
        CPMStar.ShowInterstitial(r => heard.Add("second " + r));
        host.RunFor(1f);
        PageReports("a");
        host.Step(2);
        Assert.Single(heard);

        PageReports("b");
        host.Step(2);
        Assert.Equal(2, heard.Count);
        Assert.Contains(heard, h => h.EndsWith(" a", StringComparison.Ordinal));
        Assert.Contains(heard, h => h.EndsWith(" b", StringComparison.Ordinal));
        // Which show gets the first report is left open. The word before the space (first or
        // second) must differ, so neither show took both.
        Assert.NotEqual(heard[0][..heard[0].IndexOf(' ')], heard[1][..heard[1].IndexOf(' ')]);
    }

    [Fact]
    public void Second_bridge_stands_aside_silently_and_a_reloaded_scene_brings_the_next_one()
    {
        var first = CPMStar.Instance;
        Assert.NotNull(first);
        Assert.Equal(["hideBanners"], page.Calls);

        var second = new GameObject("CPMStar").AddComponent<CPMStar>();
        host.Step();
        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, CPMStar.Instance);
        // Still a single call: the second bridge was destroyed without running the start that
        // hides the banners.
        Assert.Equal(["hideBanners"], page.Calls);

        SceneManager.LoadScene(0);
        host.Step();
        Assert.NotSame(first, CPMStar.Instance);
        Assert.True(CPMStar.Instance.Alive());
        Assert.Equal(["hideBanners", "hideBanners"], page.Calls);
    }

    [Fact]
    public void Bridge_left_over_from_a_reset_engine_does_not_block_the_next_one()
    {
        var old = CPMStar.Instance;
        var next = new HeadlessHost(6);
        next.LoadScene();

        Assert.NotSame(old, CPMStar.Instance);
        // The second hideBanners proves that the new host's bridge ran its start instead of giving
        // way to the old one.
        Assert.Equal(["hideBanners", "hideBanners"], page.Calls);
    }

    [Theory]
    [InlineData(true, "showBanners")]
    [InlineData(false, "hideBanners")]
    public void Set_banners_calls_the_page(bool visible, string function)
    {
        page.Calls.Clear();
        CPMStar.SetBanners(visible);
        Assert.Equal([function], page.Calls);
    }
}
