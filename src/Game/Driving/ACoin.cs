using EndlessDrive.Game.Shell;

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
            rig?.StartCoroutine(rig.IenuShake(0.07f, 0.07f));
            car.totalCoinsEarned++;
        }
        // Saturates at the largest balance instead of wrapping to a negative one.
        var coins = Prefs.AddInt("coins", 1);
        var gm = GameManager.Instance;
        if (gm == null) return;
        var text = new HudText(stackalloc char[16]);
        text.Append(coins);
        gm.coinsTxt.SetText(text.Text);
        gm.coinSource.Play();
        gm.coinFx?.Gained(1);
    }
}
