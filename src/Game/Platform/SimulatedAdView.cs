/*
 * Draws a simulated video ad and runs its clock. Create builds the whole tree once and leaves it
 * inactive; Open picks a product, takes the timings and callbacks and activates it. Each Update
 * adds real time to elapsed, and Refresh works out everything visible from that one number. Finish
 * hides the tree and reports the result. A rewarded ad ends by running out or by SKIP, an
 * interstitial by its close button.
 */
namespace EndlessDrive.Game.Platform;

/// <summary>
/// The stand-in video ad on screen: "ADVERTISEMENT" over a product card. An interstitial gets a close
/// button after a while; a rewarded ad counts down to its end and offers SKIP after a while. It runs in
/// real time, so a paused game does not stretch it, and its full-screen backdrop takes every click.
/// </summary>
public sealed class SimulatedAdView : Component
{
    private static readonly (string Name, string Line, Color Tint)[] Products =
    [
        ("Nimbus Tyres", "Grip in every weather", Color.Hex("#3FA7F5")),
        ("Glimmer Wax", "A shine that outlasts the road", Color.Hex("#FFB627")),
        ("Lantern Maps", "Every turn, ahead of time", Color.Hex("#3CCF6E")),
        ("Comet Cola", "Cold, fizzy, fast", Color.Hex("#F2545B")),
    ];

    private static readonly Color Backdrop = new(0.03f, 0.04f, 0.07f, 0.97f);

    private Image backdrop = null!;
    private GameObject content = null!;
    /// <summary>
    /// Matched to Products by index, so AdArt.Build must return its pictures in the same order.
    /// </summary>
    private GameObject[] arts = [];
    /// <summary>
    /// Seconds before the content appears, capped at half of closeAfter: a lead-in of 3 with a
    /// close after 4 becomes 2, so the ad is visible before it can be closed.
    /// </summary>
    private float leadIn;
    private GameObject closeButton = null!;
    private GameObject skipButton = null!;
    private GameObject testBadge = null!;
    private GameObject progressTrack = null!;
    private UIRect progressFill = null!;
    private Label timerText = null!;
    private Label productName = null!;
    private Label productLine = null!;
    private Image productArt = null!;
    private bool rewarded;
    private float elapsed;
    private float closeAfter, skipAfter, length;
    /// <summary>
    /// The number last written to the timer, so the text is rebuilt only when the whole second
    /// changes. Open sets it to -1 to make the first Refresh write.
    /// </summary>
    private int shownSeconds = -1;
    private int productIndex;
    private Action? clicked;
    private Action<AdCompletionState>? closed;

    public bool IsOpen => gameObject.activeSelf;

    internal static SimulatedAdView Create(Transform canvas)
    {
        var root = Ui.Node(canvas, "Video Ad", At.Stretch());
        var v = root.AddComponent<SimulatedAdView>();
        v.backdrop = root.AddComponent<Image>();
        v.backdrop.color = Backdrop;
        v.content = Ui.Node(root.transform, "Content", At.Stretch());
        var t = v.content.transform;
        Ui.Text(t, "Header", "ADVERTISEMENT", At.TopLeft(28, 20, 400, 40), 22, TextAlign.Left, Ui.MutedText, true);
        v.testBadge = Ui.Panel(t, "Test Badge", At.Top(22, 150, 36), Ui.Negative, 10).gameObject;
        Ui.Text(v.testBadge.transform, "Caption", "TEST AD", At.Stretch(), 20, TextAlign.Center, Ui.TextColor, true);
        v.timerText = Ui.Text(t, "Timer", "", At.TopRight(-100, 20, 300, 40), 24, TextAlign.Right, Ui.MutedText);
        // Closing an interstitial counts as Completed; Skipped comes from the SKIP button, which
        // Refresh shows for rewarded ads.
        v.closeButton = Ui.Button(t, "Close", "✕", At.TopRight(-24, 16, 60, 60), () => v.Finish(AdCompletionState.Completed), Ui.CardColor, 30).gameObject;
        v.skipButton = Ui.Button(t, "Skip", "SKIP", At.BottomRight(-32, -44, 190, 64), () => v.Finish(AdCompletionState.Skipped), Ui.CardColor, 26).gameObject;

        var card = Ui.Panel(t, "Card", At.Center(620, 420), Ui.CardColor, 28).transform;
        v.productArt = Ui.Panel(card, "Art", At.Top(24, 572, 190), Ui.Info, 20);
        v.arts = AdArt.Build(v.productArt.transform);
        v.productName = Ui.Text(card, "Name", "", At.Top(226, 572, 56), 40, TextAlign.Center, Ui.TextColor, true);
        v.productLine = Ui.Text(card, "Line", "", At.Top(284, 572, 36), 24, TextAlign.Center, Ui.MutedText);
        // The callback is looked up at click time, so this button, built once, serves each ad in
        // turn. A click leaves the ad open.
        Ui.Button(card, "Install", "INSTALL", At.Bottom(-20, 260, 62), () => v.clicked?.Invoke(), Ui.Positive, 26);

        v.progressTrack = Ui.Node(t, "Progress", At.Stretch());
        var track = v.progressTrack.GetComponent<UIRect>()!;
        // Anchors spanning x from 0 to 1 with equal y give a full-width strip on one edge;
        // sizeDelta then supplies its height of 8.
        track.anchorMin = new Vector2(0, 1);
        track.anchorMax = new Vector2(1, 1);
        track.pivot = new Vector2(0.5f, 1);
        track.sizeDelta = new Vector2(0, 8);
        track.anchoredPosition = Vector2.Zero;
        v.progressTrack.AddComponent<Image>().color = new Color(1, 1, 1, 0.15f);
        // The fill stretches over the track, and Refresh moves its right anchor to show progress.
        var fill = Ui.Node(v.progressTrack.transform, "Fill", At.Stretch());
        fill.AddComponent<Image>().color = Ui.Accent;
        v.progressFill = fill.GetComponent<UIRect>()!;
        root.SetActive(false);
        return v;
    }

    /// <summary>Shows an ad; <paramref name="onClosed"/> hears how it ended, once.</summary>
    public void Open(bool rewardedAd, bool testMode, MockAdSettings timings, Action onClicked, Action<AdCompletionState> onClosed)
    {
        rewarded = rewardedAd;
        closeAfter = timings.InterstitialCloseAfterSeconds;
        skipAfter = timings.RewardedSkipAfterSeconds;
        length = timings.RewardedSeconds;
        clicked = onClicked;
        closed = onClosed;
        elapsed = 0f;
        shownSeconds = -1;
        // The index moves on after the read, so the products take turns: with four of them, the
        // fifth ad shows the first again. The art loop below subtracts 1 to get back to this
        // product.
        var p = Products[productIndex++ % Products.Length];
        productName.text = p.Name;
        productLine.text = p.Line;
        productArt.color = p.Tint;
        for (var i = 0; i < arts.Length; i++) arts[i].SetActive(i == (productIndex - 1) % Products.Length);
        // An interstitial comes in after a short beat, so the moment that called it (a crash) is seen
        // first; a rewarded ad was asked for and starts at once.
        leadIn = rewarded ? 0f : MathF.Min(timings.InterstitialLeadInSeconds, closeAfter / 2f);
        testBadge.SetActive(testMode);
        progressTrack.SetActive(rewarded);
        gameObject.SetActive(true);
        // Refreshing at once clears what the previous ad left on the buttons, timer and backdrop.
        Refresh();
    }

    protected override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        if (rewarded && elapsed >= length) Finish(AdCompletionState.Completed);
        else Refresh();
    }

    private void Refresh()
    {
        var shown = elapsed >= leadIn;
        if (content.activeSelf != shown) content.SetActive(shown);
        // The backdrop fades in over the lead-in: halfway through, its alpha is 0.485 of the final
        // 0.97. Without a lead-in it is full at once, which also avoids dividing by zero.
        backdrop.color = Backdrop.WithAlpha(Backdrop.a * (leadIn <= 0f ? 1f : Math.Clamp(elapsed / leadIn, 0f, 1f)));
        closeButton.SetActive(!rewarded && elapsed >= closeAfter);
        skipButton.SetActive(rewarded && elapsed >= skipAfter && elapsed < length);
        // A length of zero counts as full instead of dividing by zero.
        if (rewarded) progressFill.anchorMax = new Vector2(length <= 0 ? 1 : Math.Clamp(elapsed / length, 0, 1), 1);
        // Rounding up keeps the count above zero until time is up: with a length of 15, elapsed
        // 0.2 shows 15 and 14.2 shows 1.
        var remaining = (int)MathF.Ceiling((rewarded ? length : closeAfter) - elapsed);
        if (remaining == shownSeconds) return;
        shownSeconds = remaining;
        Span<char> buf = stackalloc char[32];
        var prefix = rewarded ? "Reward in " : "Close in ";
        // The digits are written first, behind a gap left for the prefix, and the prefix is copied
        // in after. "Close in " takes 9 characters, so 5 seconds gives a slice of 10. At zero or
        // below the label is emptied.
        if (remaining <= 0 || !remaining.TryFormat(buf[prefix.Length..], out var n, default, System.Globalization.CultureInfo.InvariantCulture))
        {
            timerText.SetText(ReadOnlySpan<char>.Empty);
            return;
        }
        prefix.CopyTo(buf);
        timerText.SetText(buf[..(prefix.Length + n)]);
    }

    private void Finish(AdCompletionState state)
    {
        if (!IsOpen) return;
        gameObject.SetActive(false);
        // The callbacks are cleared before the call, so a listener that opens another ad from
        // inside it keeps the new ones. A second Finish stops at the IsOpen check.
        var then = closed;
        closed = null;
        clicked = null;
        then?.Invoke(state);
    }
}
