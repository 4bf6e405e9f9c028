using System.Collections;
using EndlessDrive.Game.Platform;

namespace EndlessDrive.Game.Ads;

/// <summary>
/// The game's side of the web build's ad bridge to the hosting page. One show asks the page for its
/// interstitial and reports to the caller twice at most: the page's result text when the page reports
/// the end of its ad, and "Timeout" five real seconds after the request, in whichever order they come.
/// </summary>
public sealed class CPMStar : Component, IPageMessageReceiver
{
    public delegate void Call(string result);

    public const string TIMEOUT = "Timeout";
    public const float TIMEOUT_SECONDS = 5f;

    public static CPMStar? Instance { get; private set; }

    /// <summary>Set by the page's report; all shows share this one slot.</summary>
    public bool adEnded;
    public string lastResult = "";

    private static Runtime? instanceRuntime;
    private Func<bool>? hasEnded;

    // A destroyed bridge, or one left over from an engine that has been reset, counts as none.
    private static CPMStar? LiveInstance => Instance.Alive() && instanceRuntime == Runtime.Current ? Instance : null;

    protected override void Awake()
    {
        if (LiveInstance == null)
        {
            Instance = this;
            instanceRuntime = Runtime.Current;
            SetBanners(false);
        }
        else Destroy(gameObject);
    }

    public static void ShowInterstitial(Call? call)
    {
        // The web build's scene always holds a bridge; without one there is no page to ask.
        var bridge = LiveInstance;
        if (bridge == null) return;
        bridge.StartCoroutine(bridge.IenuShowInterstitial(call));
        bridge.StartCoroutine(bridge.TimeoutAd(call));
    }

    /// <summary>The page's report that its interstitial has ended.</summary>
    public void JavascriptOnInterstitialFinish(string result)
    {
        lastResult = result;
        adEnded = true;
    }

    bool IPageMessageReceiver.ReceivePageMessage(string message, string value)
    {
        if (message != PageMessages.InterstitialFinished) return false;
        JavascriptOnInterstitialFinish(value);
        return true;
    }

    public static void SetBanners(bool visible) => AdServices.Page.CallFunction(visible ? "showBanners" : "hideBanners");

    public void OneTimeStart() => SetBanners(false);

    public IEnumerator IenuShowInterstitial(Call? call)
    {
        adEnded = false;
        AdServices.Page.CallFunction("showInterstitial");
        yield return new WaitUntil(hasEnded ??= () => adEnded);
        // The slot is cleared before the call, so the next show starts clean whatever the caller does.
        var result = lastResult;
        Clear();
        call?.Invoke(result);
    }

    public IEnumerator TimeoutAd(Call? call)
    {
        yield return new WaitForSecondsRealtime(TIMEOUT_SECONDS);
        Clear();
        call?.Invoke(TIMEOUT);
    }

    private void Clear()
    {
        adEnded = false;
        lastResult = "";
    }

    /// <summary>Forgets the live bridge, for a freshly reset engine.</summary>
    internal static void ForgetInstance()
    {
        Instance = null;
        instanceRuntime = null;
    }
}
