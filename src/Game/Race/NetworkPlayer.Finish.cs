using System.Globalization;

namespace EndlessDrive.Game.Race;

// The finish: every client judges it from both cars, and pays only the player whose car won.
public sealed partial class NetworkPlayer
{
    protected override void Update()
    {
        if (!hasStarted) return;
        var m = M;
        bool firstWon;
        if (m.firstCar.transform.position.Z > FINISH_Z) firstWon = true;
        else if (m.secondCar.transform.position.Z > FINISH_Z) firstWon = false;
        else return;

        hasStarted = false;
        SetMoving(m, false);
        m.endPanel.SetActive(true);
        var winner = firstWon ? m.player1name : m.player2name;
        var raceTime = Time.time - raceStartTime;
        m.endTxt.text = winner + string.Format(CultureInfo.CurrentCulture, " WON!\nTIME:{0:F4}s", raceTime);
        Log.Info($"Race: {winner} won in {raceTime.ToString("F4", CultureInfo.InvariantCulture)} s.");
        // The prize goes by car, not by name: two players of one name must not both be paid.
        var localDrivesFirst = RaceNetwork.Service.LocalActorNumber - 1 == 0;
        if (firstWon != localDrivesFirst || RaceNetwork.Service.LocalActorNumber == 0) return;
        m.youGotTxt.text = PRIZE.ToString(CultureInfo.InvariantCulture);
        // The lobby's counter follows the wallet.
        Wallet.Add(PRIZE, CoinSource.Race);
    }
}
