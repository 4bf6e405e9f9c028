namespace EndlessDrive.Game.Ads;

/// <summary>
/// Which ad backend this build uses: the phone's ad service, the hosting web page, or none. Set once
/// from the deploy setting at start-up; the game controller shows it as its two platform flags.
/// </summary>
public static class AdBackend
{
    /// <summary>Ads come from the phone's ad service (the default of a fresh process).</summary>
    public static bool Mobile { get; set; } = true;

    /// <summary>The build runs in a web page whose script shows the ads.</summary>
    public static bool Web { get; set; }

    public static void Use(AdMode mode)
    {
        Mobile = mode == AdMode.Mobile;
        Web = mode == AdMode.Web;
    }
}
