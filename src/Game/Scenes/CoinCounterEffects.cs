using EndlessDrive.Game.Driving;
using EndlessDrive.Game.Shell;

namespace EndlessDrive.Game.Scenes;

/// <summary>The coin counter's pulse, its rising "+N" and the burst of coins of a reward.</summary>
public static class CoinCounterEffects
{
    private static readonly Color Gold = Color.Hex("#FFC93C");

    public static CoinCounterFx Build(GameManager gm)
    {
        var counter = gm.coinsTxt;
        var panel = counter.transform.parent!;
        var fx = panel.gameObject.AddComponent<CoinCounterFx>();
        fx.counter = counter;
        fx.gold = Gold;
        // Beside the counter, on the right; it rises from there.
        var at = At.TopLeft(246, 14, 160, 44);
        fx.gain = Ui.Text(panel, "Coin Gain", "+1", at, 30f, TextAlign.Left, Gold, true);
        fx.gainStart = fx.gain.GetComponent<UIRect>()!.anchoredPosition;
        fx.gain.gameObject.SetActive(false);

        var burst = new Image[18];
        for (var i = 0; i < burst.Length; i++)
        {
            // From the right end of the counter, so the coins do not hide the new balance.
            var coin = Ui.Panel(panel, "Reward Coin", At.TopLeft(206, 16, 26, 26), Gold, 13f);
            coin.circle = true;
            coin.outline = 3f;
            coin.outlineColor = Color.Hex("#E08E0B");
            coin.raycastTarget = false;
            coin.gameObject.SetActive(false);
            burst[i] = coin;
        }
        fx.burst = burst;
        fx.fanfare = panel.gameObject.AddComponent<AudioSource>();
        fx.fanfare.clip = new AudioClip("Reward", SynthKind.Chime, 990f, 0.8f);
        gm.coinFx = fx;
        return fx;
    }
}
