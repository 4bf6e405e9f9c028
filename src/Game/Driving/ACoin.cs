namespace EndlessDrive.Game.Driving;

/// <summary>One coin of a coin line: the player's car passing through it pays one coin at once.</summary>
public sealed class ACoin : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.name == "MyCar") Pay();
        GetComponent<Animator>()?.SetTrigger("pick");
    }

    private static void Pay()
    {
        var car = FindObjectOfType<MyCar>();
        if (car != null)
        {
            var rig = car.myCamera.GetComponent<MainCamera>();
            rig?.StartRoutine(rig.IenuShake(0.07f, 0.07f));
            car.totalCoinsEarned++;
        }
        // The counter, its sound and its pulse follow the wallet's change.
        Wallet.Add(1, CoinSource.Pickup);
    }
}
