namespace EndlessDrive.Game.Ads;

/// <summary>
/// Keeps a button that plays a rewarded ad honest: gone when the game runs without ads, greyed
/// out and marked as loading while no ad is ready, and pressable once one is.
/// </summary>
public sealed class AdButtonState : Component
{
    public Button button = null!;
    /// <summary>The label that says what the button gives; it tells of the loading meanwhile.</summary>
    public Label caption = null!;
    public string readyText = "";
    public string loadingText = "";

    private InterstitialAdExample? wrapper;

    public bool Ready { get; private set; }

    protected override void Start()
    {
        if (!AdBackend.Mobile && !AdBackend.Web)
        {
            gameObject.SetActive(false);
            return;
        }
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // The web page's ad script answers every request (at worst with "Timeout"), so it is always worth a press.
        if (AdBackend.Web) Ready = true;
        else
        {
            wrapper ??= FindObjectOfType<InterstitialAdExample>();
            Ready = wrapper != null && wrapper.RewardedReady;
        }
        button.interactable = Ready;
        var text = Ready ? readyText : loadingText;
        if (caption.text != text) caption.text = text;
    }
}
