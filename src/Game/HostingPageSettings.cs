namespace EndlessDrive.Game;

public enum PageAnswer { OnClose, Late, Never }

public sealed class HostingPageSettings
{
    /// <summary>When the page reports the end of its interstitial: when the player closes it, late, or never.</summary>
    public PageAnswer Answer { get; set; } = PageAnswer.OnClose;
    /// <summary>The delay of a late answer, in real seconds after the close.</summary>
    public float LateSeconds { get; set; } = 8f;
    /// <summary>The result text the page sends.</summary>
    public string ResultText { get; set; } = "closed";
    /// <summary>Seconds after which the page's interstitial may be closed.</summary>
    public float CloseAfterSeconds { get; set; } = 2f;
}
