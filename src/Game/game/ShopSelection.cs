using System.Globalization;
using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Shell;

/// <summary>
/// Marks the selected car in the shop: a frame around its button and a line about it. Both are
/// redone only when the selection changes, so an open shop costs nothing per frame.
/// </summary>
public sealed class ShopSelection : Component
{
    public GameManager gm = null!;
    public Transform frame = null!;
    public Label info = null!;
    private int shown = -1;

    protected override void Update()
    {
        var selected = Prefs.GetInt("selectedCar");
        if (selected == shown || selected < 0 || selected >= gm.carButtons.Length) return;
        shown = selected;
        frame.SetParent(gm.carButtons[selected], false);
        var pull = MyCar.CarMultiplier(gm.carPrices[selected]) * (GameManager.boost / 100f + 1f);
        info.text = string.Format(CultureInfo.InvariantCulture,
            "Car {0} selected\n<size=80%><color=#C7D1E6>pull ×{1:0.00}  ·  cars {2} to 99 are won with promo codes</color></size>",
            selected + 1, pull, GameManager.FIRST_CODE_CAR + 1);
    }
}
