/*
 * Draws the two things the simulated page can put over the game, a banner strip and an
 * interstitial, as separate children of one root. Create builds both hidden. SetBanner only
 * toggles the strip, while OpenInterstitial starts a real-time countdown that Update advances and
 * Refresh turns into a hint and, at its end, a close button. Close hides the interstitial and then
 * calls the stored callback.
 */
namespace EndlessDrive.Game.Platform;

/// <summary>
/// What the stand-in hosting page draws over the game: a web-style "Sponsored" interstitial with a close
/// button after a while (real time), and a thin banner strip along the bottom of the window.
/// </summary>
public sealed class SimulatedPageView : Component
{
    private static readonly Color PageWhite = new(0.97f, 0.97f, 0.98f);
    private static readonly Color PageGrey = new(0.42f, 0.45f, 0.5f);
    private static readonly Color PageInk = new(0.12f, 0.13f, 0.16f);

    private GameObject interstitial = null!;
    private GameObject banner = null!;
    private GameObject closeButton = null!;
    private Label closeHint = null!;
    private float elapsed;
    private float closeAfter;
    /// <summary>
    /// The count last written to the hint; -1 matches no real count, so the first Refresh after
    /// opening always writes.
    /// </summary>
    private int shownSeconds = -1;
    private Action? closed;

    public bool InterstitialOpen => interstitial.activeSelf;
    public bool BannerShown => banner.activeSelf;

    internal static SimulatedPageView Create(Transform canvas)
    {
        var root = Ui.Node(canvas, "Hosting Page", At.Stretch());
        var v = root.AddComponent<SimulatedPageView>();

        v.banner = Ui.Node(root.transform, "Banner", At.Stretch());
        var strip = v.banner.GetComponent<UIRect>()!;
        // Anchored across the full width of the bottom edge, with a height of 56 from sizeDelta.
        strip.anchorMin = new Vector2(0, 1);
        strip.anchorMax = new Vector2(1, 1);
        strip.pivot = new Vector2(0.5f, 1);
        strip.sizeDelta = new Vector2(0, 56);
        strip.anchoredPosition = Vector2.Zero;
        // The strip must not steal the game's own buttons along the bottom edge.
        var stripImage = v.banner.AddComponent<Image>();
        stripImage.color = PageWhite;
        stripImage.raycastTarget = false;
        Plain(Ui.Text(v.banner.transform, "Tag", "Sponsored", At.TopLeft(16, 0, 160, 56), 16, TextAlign.Left, PageGrey));
        Plain(Ui.Text(v.banner.transform, "Text", "Lantern Maps: every turn, ahead of time", At.Center(760, 56), 22, TextAlign.Center, PageInk, true));
        v.banner.SetActive(false);

        v.interstitial = Ui.Node(root.transform, "Page Interstitial", At.Stretch());
        v.interstitial.AddComponent<Image>().color = new Color(0, 0, 0, 0.72f);
        var card = Ui.Panel(v.interstitial.transform, "Card", At.Center(720, 440), PageWhite, 6).transform;
        Plain(Ui.Text(card, "Tag", "Sponsored", At.TopLeft(20, 14, 200, 30), 18, TextAlign.Left, PageGrey));
        var art = Ui.Panel(card, "Art", At.Center(640, 250, 0, 6), Color.Hex("#2E4057"), 4).transform;
        // The can and its comet on the left, the words on the right.
        var picture = Ui.Node(art, "Picture", At.TopLeft(50, 0, 300, 250)).transform;
        AdArt.Cola(picture).SetActive(true);
        Ui.Text(art, "Headline", "Comet Cola", At.Center(320, 70, 165, -30), 44, TextAlign.Center, Ui.TextColor, true);
        Ui.Text(art, "Line", "Cold, fizzy, fast", At.Center(320, 40, 165, 30), 24, TextAlign.Center, Ui.MutedText);
        Plain(Ui.Text(card, "Link", "comet-cola.example", At.Bottom(-18, 600, 30), 18, TextAlign.Center, PageGrey));
        // The hint and the close button share the top right corner. Refresh empties the hint in
        // the same step that shows the button, so they do not overlap.
        v.closeHint = Plain(Ui.Text(card, "Close Hint", "", At.TopRight(-20, 14, 200, 30), 18, TextAlign.Right, PageGrey));
        v.closeButton = Ui.Button(card, "Close", "✕", At.TopRight(-10, 8, 44, 44), v.Close, new Color(0.85f, 0.86f, 0.88f), 24).gameObject;
        Plain(v.closeButton.GetComponentInChildren<Label>()!).color = PageInk;
        v.interstitial.SetActive(false);
        return v;
    }

    /// <summary>
    /// Turns off the label's shadow and returns the same label, so the call can wrap its creation.
    /// </summary>
    private static Label Plain(Label l)
    {
        l.shadow = false;
        return l;
    }

    /// <summary>Opens the interstitial unless it is open already; <paramref name="onClosed"/> hears the close once.</summary>
    public void OpenInterstitial(float closeAfterSeconds, Action onClosed)
    {
        // Stored even when the interstitial is already open: the running countdown goes on, but
        // the newest callback replaces the earlier one. A caller that owes one answer per request
        // must therefore count its requests itself.
        closed = onClosed;
        if (InterstitialOpen) return;
        closeAfter = closeAfterSeconds;
        elapsed = 0f;
        shownSeconds = -1;
        interstitial.SetActive(true);
        Refresh();
    }

    public void SetBanner(bool visible) => banner.SetActive(visible);

    protected override void Update()
    {
        // The root stays active for the banner's sake, so this step also has to cope with a closed
        // interstitial.
        if (!InterstitialOpen) return;
        elapsed += Time.unscaledDeltaTime;
        Refresh();
    }

    private void Refresh()
    {
        var canClose = elapsed >= closeAfter;
        closeButton.SetActive(canClose);
        // With closeAfter 5, elapsed 3.2 leaves 1.8 and shows 2. With closeAfter 0 the button
        // appears at once and the hint stays empty.
        var remaining = canClose ? 0 : (int)MathF.Ceiling(closeAfter - elapsed);
        if (remaining == shownSeconds) return;
        shownSeconds = remaining;
        const string prefix = "Close in ";
        // The prefix takes 9 of the 24 characters, and the 15 left hold any int.
        Span<char> buf = stackalloc char[24];
        if (remaining <= 0 || !remaining.TryFormat(buf[prefix.Length..], out var n, default, System.Globalization.CultureInfo.InvariantCulture))
        {
            closeHint.SetText(ReadOnlySpan<char>.Empty);
            return;
        }
        prefix.CopyTo(buf);
        closeHint.SetText(buf[..(prefix.Length + n)]);
    }

    private void Close()
    {
        if (!InterstitialOpen) return;
        interstitial.SetActive(false);
        // The callback is taken out and cleared first, so it runs once, and one that reopens the
        // interstitial does not lose its new callback.
        var then = closed;
        closed = null;
        then?.Invoke();
    }
}
