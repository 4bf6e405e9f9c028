using EndlessDrive.Game.Ads;

namespace EndlessDrive.Game.Scenes;

/// <summary>Marks the buttons that play a rewarded ad, so they show whether an ad is ready.</summary>
public static class AdButtons
{
    /// <summary>The menu's coins-for-an-ad button, found by name on the screen canvas.</summary>
    public static void MarkMenu(MainSceneContext ctx)
    {
        var buttons = new List<Button>();
        ctx.Canvas.GetComponentsInChildren(buttons, includeInactive: true);
        var b = buttons.FirstOrDefault(x => x.gameObject.name == "Coins For Ad Button");
        if (b == null) return;
        var caption = b.GetComponentInChildren<Label>()!;
        Mark(b, caption, caption.text, "+200 coins <size=75%>(ad loading…)");
    }

    public static AdButtonState Mark(Button button, Label caption, string ready, string loading)
    {
        var s = button.gameObject.AddComponent<AdButtonState>();
        s.button = button;
        s.caption = caption;
        s.readyText = ready;
        s.loadingText = loading;
        return s;
    }
}
