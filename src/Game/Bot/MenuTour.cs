/*
 * Holds the automatic player's walks through the menu as data, with two readers that take a price
 * and the coin balance from labels on screen instead of from the game's state. A step does nothing
 * itself: it carries an action, a text and a time for whatever runs the list. Order carries the
 * logic, because a step relies on the screen that the steps before it left open, so moving or
 * dropping one can strand those after it.
 */
using System.Globalization;

namespace EndlessDrive.Game.Bot;

/// <summary>One step of the automatic player's tour of the menu.</summary>
internal readonly record struct TourStep(TourAction Action, string Text = "", float Seconds = 0f)
{
    public static TourStep Press(string caption) => new(TourAction.Press, caption);
    public static TourStep PressNamed(string objectName) => new(TourAction.PressNamed, objectName);
    public static TourStep WaitFor(string caption, float seconds = 30f) => new(TourAction.WaitFor, caption, seconds);
    public static TourStep Wait(float seconds) => new(TourAction.Wait, "", seconds);
    public static TourStep Picture(string name) => new(TourAction.Picture, name);
    public static TourStep Escape => new(TourAction.Escape);
    /// <summary>
    /// Both values travel in the one Text field: "Promo Input" and "Boss" become "Promo
    /// Input=Boss". An "=" inside the field name would blur where the name ends.
    /// </summary>
    public static TourStep Type(string fieldName, string text) => new(TourAction.Type, fieldName + "=" + text);
    public static TourStep BuyCheapestCar => new(TourAction.Buy);
}

/// <summary>
/// The action decides what Text means: a caption, an object name, a picture name or a field with
/// its text. Press comes first and so is the zero value: a default TourStep is a Press whose Text
/// is null, not "".
/// </summary>
internal enum TourAction { Press, PressNamed, WaitFor, Wait, Picture, Escape, Type, Buy }

/// <summary>
/// The screens of the menu in the order the automatic player visits them: each is opened by its
/// button, looked at (a picture is asked for), used once and closed again.
/// </summary>
internal static class MenuTour
{
    /// <summary>
    /// By ButtonFinder's rule a caption must start with the wanted word, so "CODE" does not match
    /// "PROMO CODE" and "SPIN" does not match "FREE SPIN NOW". Choose captions for new steps with
    /// that in mind.
    /// </summary>
    public static readonly TourStep[] Steps =
    [
        TourStep.Wait(1.5f), TourStep.Picture("menu"),
        TourStep.Press("GARAGE"), TourStep.Wait(2.5f), TourStep.Picture("shop"),
        TourStep.BuyCheapestCar, TourStep.WaitFor("▶"), TourStep.Wait(0.5f), TourStep.Picture("shop-bought"),
        TourStep.Press("▶"), TourStep.Wait(0.4f), TourStep.Press("▶"), TourStep.Press("▶"), TourStep.Press("▶"), TourStep.Wait(0.4f),
        TourStep.Picture("shop-last-page"),
        TourStep.Escape, TourStep.Wait(2.5f),
        TourStep.Press("LUCKY WHEEL"), TourStep.Wait(0.5f), TourStep.Picture("wheel"),
        TourStep.Press("SPIN"), TourStep.Wait(1.2f), TourStep.Picture("wheel-spinning"),
        TourStep.WaitFor("OK"), TourStep.Picture("wheel-prize"), TourStep.Press("OK"), TourStep.Wait(1.3f), TourStep.Picture("wheel-locked"),
        TourStep.Press("FREE SPIN NOW"), TourStep.WaitFor("SPIN"), TourStep.Wait(1.3f), TourStep.Picture("wheel-unlocked"), TourStep.Escape,
        TourStep.Press("GYM"), TourStep.Wait(1.5f), TourStep.Picture("gym"),
        TourStep.Press("PUSH-UPS"), TourStep.Wait(3f), TourStep.Picture("gym-pushups"),
        TourStep.WaitFor("BENCH PRESS"), TourStep.Press("BENCH PRESS"), TourStep.Wait(2.5f), TourStep.Picture("gym-bench-press"),
        TourStep.WaitFor("PUSH-UPS"), TourStep.Picture("gym-after"), TourStep.Press("BACK"), TourStep.Wait(1f),
        TourStep.Press("PROMO CODE"), TourStep.Type("Promo Input", "Boss"), TourStep.Wait(0.3f), TourStep.Picture("promo"),
        TourStep.Press("USE CODE"), TourStep.Wait(0.5f),
        TourStep.Press("CODE"), TourStep.Press("1"), TourStep.Press("8"), TourStep.Press("0"), TourStep.Press("5"), TourStep.Picture("keypad"),
        TourStep.Press("2"), TourStep.Wait(1f), TourStep.Picture("menu-after-tour"),
        TourStep.PressNamed("Settings Button"), TourStep.Wait(0.5f), TourStep.Picture("settings"), TourStep.Escape, TourStep.Wait(0.5f),
    ];

    /// <summary>A shorter tour of the screens that change most with the window's size; it needs no ads.</summary>
    public static readonly TourStep[] LookSteps =
    [
        TourStep.Wait(1.5f), TourStep.Picture("menu"),
        TourStep.Press("GARAGE"), TourStep.Wait(2.5f), TourStep.Picture("shop"),
        TourStep.Press("▶"), TourStep.Wait(0.3f), TourStep.Press("▶"), TourStep.Press("▶"), TourStep.Press("▶"), TourStep.Wait(0.4f),
        TourStep.Picture("shop-last-page"),
        TourStep.Escape, TourStep.Wait(2.5f),
        TourStep.Press("LUCKY WHEEL"), TourStep.Wait(0.6f), TourStep.Picture("wheel"), TourStep.Escape, TourStep.Wait(0.6f),
        TourStep.Press("GYM"), TourStep.Wait(1.5f), TourStep.Picture("gym"),
        TourStep.Press("PUSH-UPS"), TourStep.Wait(2.5f), TourStep.Picture("gym-pushups"), TourStep.Press("BACK"), TourStep.Wait(1f),
    ];

    /// <summary>The price on a button's lock badge, or null when the button carries none.</summary>
    public static int? BadgePrice(Button button)
    {
        // A missing badge ends the chain below in null, so it gives the same result as a badge
        // without a label.
        var badge = button.transform.Find("Lock Badge");
        var label = badge?.gameObject.GetComponentInChildren<Label>();
        if (label == null) return null;
        // Null also covers a text that is not a whole number: "1500" gives 1500, while "1,500"
        // gives null because this style takes no thousands separator.
        return int.TryParse(RichText.Plain(label.text), NumberStyles.Integer, CultureInfo.InvariantCulture, out var price) ? price : null;
    }

    /// <summary>The coin balance as the menu shows it.</summary>
    public static int ShownBalance()
    {
        var label = GameObject.Find("Coins Text")?.GetComponent<Label>();
        // Zero can mean an empty purse, a missing label or an unreadable text. Unlike the badge
        // price, the text is parsed with its markup still in it, so a tagged number reads as 0.
        return label != null && int.TryParse(label.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins) ? coins : 0;
    }
}
