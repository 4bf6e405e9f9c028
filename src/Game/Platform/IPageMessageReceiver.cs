namespace EndlessDrive.Game.Platform;

/// <summary>A scene object's component that takes the hosting page's messages addressed to that object.</summary>
public interface IPageMessageReceiver
{
    /// <summary>Takes <paramref name="message"/> with its <paramref name="value"/>; false when it does not know the message.</summary>
    bool ReceivePageMessage(string message, string value);
}
