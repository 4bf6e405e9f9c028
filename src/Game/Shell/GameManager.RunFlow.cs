namespace EndlessDrive.Game.Shell;

// The Play button, the protection offer and the five-second start sequence.
public sealed partial class GameManager
{
    private const int PROTECTION_PRICE = 100;

    public void Play()
    {
        if (isPlaying) return;
        if (Rng.value > 0.25f && Wallet.Balance > PROTECTION_PRICE)
        {
            protectionDealPanel.SetActive(true);
            return;
        }
        ForcePlay(false);
    }

    public void ForcePlay(bool giveProtection)
    {
        // Protection is given only when paid for: a balance that no longer covers it plays without.
        hasProtection = giveProtection && Wallet.TrySpend(PROTECTION_PRICE);
        mainMenuPanel.SetActive(false);
        shop.shopPanel.SetActive(false);
        isPlaying = true;
        carControl.isDriving = true;
        myCar.SetActive(false);
        fakeCar.SetActive(true);
        Invoke(AfterPlayPressed, 5f);
        Invoke(AfterPlay1, 1f);
        Invoke(Fly, 0.8f);
        Invoke(AfterPlay2, 1.4f);
    }

    public void Fly()
    {
        env.GetComponent<Animator>()!.SetTrigger("fly");
        env.GetComponent<AudioSource>()!.Play();
        var rig = Driving.MainCamera.Instance!;
        rig.StartRoutine(rig.IenuShake(0.3f, 0.2f));
    }

    public void AfterPlay1()
    {
        Vibrate();
        Driving.MainCamera.Instance!.isPlaying = true;
    }

    public void AfterPlay2()
    {
        brusko.transform.GetChild(0).GetComponent<Animator>()!.SetTrigger("enterCar");
        brusko.transform.position = bruskoPositionOnEnterCar;
        brusko.transform.rotation = Euler.FromDegrees(bruskoRotationOnEnterCar);
    }

    public void AfterPlayPressed()
    {
        var rig = Driving.MainCamera.Instance!;
        rig.targetOffset = rig.offset;
        myCar.SetActive(true);
        fakeCar.SetActive(false);
        carControl.isDriving = true;
        brusko.SetActive(false);
        env.SetActive(false);
        BeginRoad();
        var engine = carControl.engineSound;
        engine.clip = carSoundClips[Prefs.GetInt("selectedCar") % carSoundClips.Length];
        engine.Play();
        // From the next frame on the run is recorded, and draws from its own seeds.
        Driving.RunEvents.CarShown(carControl);
    }
}
