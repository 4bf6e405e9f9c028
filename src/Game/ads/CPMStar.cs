namespace EndlessDrive.Game.Ads;

/// <summary>The game's side of the web build's ad bridge to the hosting page.</summary>
public sealed class CPMStar : Component
{
    public delegate void Call(string result);

    public static CPMStar? Instance { get; private set; }

    public static void ShowInterstitial(Call? call) => throw new NotImplementedException();
}
