/*
 * Holds one replaceable service of each kind: an unset one falls back to the shared
 * HttpRestTransport when first read, and Reset drops both back to that state.
 */
namespace EndlessDrive.Game.Platform;

/// <summary>Where the game finds its HTTP services; tests set fakes.</summary>
public static class WebServices
{
    private static IRestTransport? rest;
    private static IHttpText? text;

    public static IRestTransport Rest
    {
        get => rest ??= HttpRestTransport.Default;
        set => rest = value;
    }

    public static IHttpText Text
    {
        get => text ??= HttpRestTransport.Default;
        set => text = value;
    }

    public static void Reset()
    {
        rest = null;
        text = null;
    }
}
