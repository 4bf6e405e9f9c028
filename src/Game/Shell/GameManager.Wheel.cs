/*
 * Hands the wheel's operations on from the controller to its WheelOfFortune; IenuSpinWheel only
 * returns the enumerator, which the caller must run as a coroutine.
 */
using System.Collections;

namespace EndlessDrive.Game.Shell;

// The wheel of fortune's operations, kept by the wheel.
public sealed partial class GameManager
{
    public void SpinTheWheel() => wheel.SpinTheWheel();

    public void SpendTimeAndUseWheel(DateTime currentTime) => wheel.SpendTimeAndUseWheel(currentTime);

    public IEnumerator IenuSpinWheel() => wheel.IenuSpinWheel();

    public void PayWheelPrize(int slot) => wheel.PayWheelPrize(slot);

    public void CheckFreeCoins() => wheel.CheckFreeCoins();
}
