namespace EndlessDrive.Game.Shell;

// The car shop's operations, kept by the shop.
public sealed partial class GameManager
{
    /// <summary>The first car won only through a promo code; special lock i covers car this + i.</summary>
    public const int FIRST_CODE_CAR = 85;

    public void RefreshLocks() => shop.RefreshLocks();

    public void OnCarButtonPressed(int carIndex) => shop.OnCarButtonPressed(carIndex);

    public void ShowShop() => shop.ShowShop();

    public void CloseShop() => shop.CloseShop();

    public void MovePage(int dir) => shop.MovePage(dir);
}
