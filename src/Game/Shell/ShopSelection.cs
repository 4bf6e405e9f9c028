using System.Globalization;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Shell;

/// <summary>
/// Marks the selected car in the shop: a frame around its button and a line about it. Both are
/// redone only when the selection or the boost changes, so an open shop costs nothing per frame.
/// </summary>
public sealed class ShopSelection : Component
{
    public GameManager gm = null!;
    public Transform frame = null!;
    public Label info = null!;
    private int shown = -1;
    private float shownBoost = -1f;

    protected override void Update()
    {
        var selected = Prefs.GetInt("selectedCar");
        if ((selected == shown && GameManager.boost == shownBoost) || selected < 0 || selected >= gm.shop.carButtons.Length) return;
        shown = selected;
        shownBoost = GameManager.boost;
        frame.SetParent(gm.shop.carButtons[selected], false);
        var pull = MyCar.CarMultiplier(gm.carPrices[selected]) * GameManager.RunBoostMultiplier;
        info.text = string.Format(CultureInfo.InvariantCulture,
            "Car {0} selected\n<size=80%><color=#C7D1E6>pull ×{1:0.00}  ·  cars {2} to 99 are won with promo codes</color></size>",
            selected + 1, pull, GameManager.FIRST_CODE_CAR + 1);
    }
}
