using EndlessDrive.Game.Driving;

namespace EndlessDrive.Game.Shell;

// The coin counter and the level text follow the wallet: every change of the balance arrives here.
public sealed partial class GameManager
{
    /// <summary>The counter shows the new balance; a pickup also rings and pulses, an ad's coins celebrate.</summary>
    public void OnCoinsChanged(CoinChange change)
    {
        if (coinsTxt.Alive())
        {
            // Written without a string, as a pickup happens many times a run.
            var text = new HudText(stackalloc char[16]);
            text.Append(change.Balance);
            coinsTxt.SetText(text.Text);
        }
        if (change.Source == CoinSource.Pickup)
        {
            if (coinSource.Alive()) coinSource.Play();
            coinFx?.Gained(change.Amount);
        }
        else if (change.Source == CoinSource.Ad) coinFx?.Celebrate(change.Amount);
        // During a run the level text is out of sight; its timer catches up once a second.
        if (!isPlaying) ShowCurrentLevel();
    }

    protected override void OnDestroy() => Wallet.Changed -= OnCoinsChanged;
}
