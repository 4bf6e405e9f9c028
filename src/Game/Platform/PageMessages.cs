namespace EndlessDrive.Game.Platform;

/// <summary>Delivers the hosting page's messages to the scene object they are addressed to.</summary>
public static class PageMessages
{
    public const string InterstitialFinished = "JavascriptOnInterstitialFinish";

    /// <summary>The name of the scene object that receives the page's reports: the web ad bridge's.</summary>
    public const string BridgeObjectName = "CPMStar";

    /// <summary>Finds the active object by name and hands it the message; a page sends this between frames.</summary>
    public static void Send(string objectName, string message, string value)
    {
        var target = GameObject.Find(objectName);
        var receiver = target?.GetComponent<IPageMessageReceiver>();
        if (receiver != null && receiver.ReceivePageMessage(message, value)) return;
        // A page addressing nothing is a set-up fault of the page or the scene, worth one line.
        Log.Error($"hosting page message {message} has no receiver named {objectName}");
    }
}
