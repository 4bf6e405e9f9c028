namespace EndlessDrive.Game.Platform;

/// <summary>
/// Where the game finds its ad services. On the desktop these are stand-ins that show their ads in the
/// game window; tests set fakes.
/// </summary>
public static class AdServices
{
    private static IMobileAdService? mobile;
    private static IHostingPage? page;

    public static IMobileAdService Mobile
    {
        get => mobile ??= new SimulatedAdService();
        set => mobile = value;
    }

    public static IHostingPage Page
    {
        get => page ??= new SimulatedHostingPage();
        set => page = value;
    }

    /// <summary>Fresh stand-ins, for a freshly reset engine.</summary>
    public static void Reset()
    {
        mobile = null;
        page = null;
    }
}
