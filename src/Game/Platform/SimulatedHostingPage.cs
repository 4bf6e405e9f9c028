namespace EndlessDrive.Game.Platform;

/// <summary>
/// The desktop's stand-in for the web page around the web build. "showInterstitial" opens the page's
/// interstitial; once the player closes it the page reports <see cref="HostingPageSettings.ResultText"/>
/// to the bridge object, at once, late or never, as <see cref="GameSettings.Current"/> says, once per
/// request it received. "showBanners" and "hideBanners" show and hide the banner strip.
/// </summary>
public sealed class SimulatedHostingPage : IHostingPage
{
    private int unanswered;
    private Runtime? engine;

    /// <summary>The scene object the page's reports are addressed to.</summary>
    public string ReportTo { get; set; } = PageMessages.BridgeObjectName;

    private static HostingPageSettings Settings => GameSettings.Current.HostingPage;

    public void CallFunction(string name)
    {
        if (!AdStandInHost.SameEngine(ref engine)) unanswered = 0;
        var host = AdStandInHost.Current;
        switch (name)
        {
            case "showInterstitial":
                unanswered++;
                host.PageView.OpenInterstitial(Settings.CloseAfterSeconds, OnInterstitialClosed);
                break;
            case "showBanners":
                host.PageView.SetBanner(true);
                break;
            case "hideBanners":
                host.PageView.SetBanner(false);
                break;
            default:
                // As a browser would, report a call of a function the page does not define.
                Log.Error($"hosting page has no function {name}");
                break;
        }
    }

    private void OnInterstitialClosed()
    {
        var s = Settings;
        var count = unanswered;
        unanswered = 0;
        switch (s.Answer)
        {
            case PageAnswer.OnClose: Answer(count, 0f, s.ResultText); break;
            case PageAnswer.Late: Answer(count, s.LateSeconds, s.ResultText); break;
        }
    }

    // One report per frame: the bridge keeps a single report slot, so reports sent together would merge.
    private void Answer(int count, float delay, string text)
    {
        if (count <= 0) return;
        AdStandInHost.Current.Post(delay, () =>
        {
            PageMessages.Send(ReportTo, PageMessages.InterstitialFinished, text);
            Answer(count - 1, 0f, text);
        });
    }
}
