using System.Collections;

namespace EndlessDrive.Game.Shell;

/// <summary>The wheel of fortune: a free spin every twelve hours, its countdown, the spin and its prize.</summary>
public sealed class WheelOfFortune(GameManager gm)
{
    private static readonly WaitForSecondsRealtime SpinStepWait = new(WheelSpinMotion.STEP);
    private static readonly WaitForSecondsRealtime PrizeWait = new(1f);

    public Transform wheelSpin = null!;
    public GameObject wheelResultPanel = null!;
    public Label wheelResultTxt = null!;
    public bool isSpinning;
    public GameObject wheelPanel = null!;
    public GameObject coinsLockPanel = null!;
    public Label coinsLockTimeTxt = null!;
    public AudioSource wheelSpinTickSource = null!;
    public readonly WheelSpinMotion wheelMotion = new();
    public int nearestIndex;

    /// <summary>Spins only when the free spin is due: the lock panel shows a second late, so this check is what stops a second spin.</summary>
    public void SpinTheWheel()
    {
        var now = Application.Device.Now;
        if (FreeSpinClock.IsLocked(FreeSpinClock.SecondsSinceLastSpin(now))) return;
        SpendTimeAndUseWheel(now);
    }

    /// <summary>The moment is stored before the routine looks at a running spin, as a free spin is granted either way.</summary>
    public void SpendTimeAndUseWheel(DateTime currentTime)
    {
        Prefs.SetString(FreeSpinClock.KEY, FreeSpinClock.Format(currentTime));
        gm.StartCoroutine(IenuSpinWheel());
    }

    public IEnumerator IenuSpinWheel()
    {
        if (isSpinning) yield break;
        GameManager.Vibrate();
        isSpinning = true;
        var m = wheelMotion;
        var b = Rng.Range(1750, 2100);
        m.Start(b, Rng.Range(8f, 10f));
        while (m.Turning)
        {
            if (m.TickDue(Rng.Range(-1750, 0))) wheelSpinTickSource.Play();
            yield return SpinStepWait;
            wheelSpin.Rotate(new Vector3(0, 0, m.Advance()));
        }
        nearestIndex = WheelSlots.NearestSlot(wheelSpin.localEulerAngles.Z);
        yield return PrizeWait;
        wheelResultPanel.SetActive(true);
        PayWheelPrize(nearestIndex);
        isSpinning = false;
    }

    /// <summary>Writes the prize message of a slot and pays its coins or its random car (any car, the last one too).</summary>
    public void PayWheelPrize(int slot)
    {
        var prize = WheelSlots.Prizes[slot];
        wheelResultTxt.text = prize.Message;
        if (prize.Kind == WheelPrizeKind.Coins) Wallet.Add(prize.Coins, CoinSource.Wheel);
        else if (prize.Kind == WheelPrizeKind.RandomCar)
        {
            var index = Rng.Range(0, gm.allCars.Length);
            Prefs.SetInt(CarShop.CarKey(index), 1);
            gm.SetCar(index);
            gm.RefreshLocks();
        }
    }

    /// <summary>Once a second: the lock panel covers the wheel while the free spin is not yet due.</summary>
    public void CheckFreeCoins()
    {
        if (!wheelPanel.activeSelf) return;
        if (isSpinning || wheelResultPanel.activeSelf)
        {
            coinsLockPanel.SetActive(false);
            return;
        }
        var since = FreeSpinClock.SecondsSinceLastSpin(Application.Device.Now);
        if (since is not { } s)
        {
            coinsLockPanel.SetActive(false);
            return;
        }
        coinsLockPanel.SetActive(FreeSpinClock.IsLocked(s));
        coinsLockTimeTxt.text = FreeSpinClock.Countdown(s);
    }
}
