using System.Globalization;

namespace EndlessDrive.Game.Race;

// The finish. Each client watches both cars once the race runs, and when it sees the first car pass
// the line it stops them and claims that car through the relay. The first believable claim in the
// room's order is the result on every window; it is shown once this client has seen a finish too,
// and it pays only the player whose car it names.
public sealed partial class NetworkPlayer
{
    protected override void Update()
    {
        if (!networkView.IsMine) return;
        var m = M;
        var round = m.Round;
        if (!round.Racing) return;
        int saw;
        if (m.firstCar.transform.position.Z > FINISH_Z) saw = 0;
        else if (m.secondCar.transform.position.Z > FINISH_Z) saw = 1;
        else return;

        round.Racing = false;
        hasStarted = false;
        SetMoving(m, false);
        round.SawFinish(Time.time - raceStartTime);
        // What this window's frames saw, unless the announced cars say it cannot be so (a long frame).
        var claim = round.Believable(saw) ? saw : round.Expected();
        RaceNetwork.Service.RpcAllBuffered(networkView, FINISH_CALL, claim);
        ShowResult(m);
    }

    /// <summary>A player's finish claim, in the room's order; the first believable one decides.</summary>
    public void RPCFinish(int winner, int sender)
    {
        var m = M;
        if (m.Round.Claim(winner)) Log.Info($"Race: player {sender}'s claim that car {winner + 1} won decides the race.");
        else if (m.Round.Winner < 0 && m.Round.FirstOffence(sender, FINISH_CALL))
            Log.Error($"Race: a finish claim for car {winner + 1} from player {sender} is ignored: " +
                (m.Round.CountdownStarted ? "the announced cars make it impossible" : "the race has not begun") + " (logged once).");
        ShowResult(m);
    }

    private static void ShowResult(Multiplayer m)
    {
        var round = m.Round;
        if (round.Shown || round.Winner < 0 || round.LocalFinish is not { } raceTime) return;
        round.Shown = true;
        m.endPanel.SetActive(true);
        var firstWon = round.Winner == 0;
        var winner = firstWon ? m.player1name : m.player2name;
        m.endTxt.text = winner + string.Format(CultureInfo.CurrentCulture, " WON!\nTIME:{0:F4}s", raceTime);
        Log.Info($"Race: {winner} won in {raceTime.ToString("F4", CultureInfo.InvariantCulture)} s.");
        // The prize goes by car, not by name: two players of one name must not both be paid.
        var local = RaceNetwork.Service.LocalActorNumber;
        var won = local != 0 && RaceRound.SlotOf(local) == round.Winner;
        m.outcomeTxt.text = won ? YOU_WIN : YOU_LOSE;
        m.outcomeTxt.color = won ? Ui.Positive : Ui.Negative;
        if (!won) return;
        m.youGotTxt.text = PRIZE.ToString(CultureInfo.InvariantCulture);
        // The lobby's counter follows the wallet.
        Wallet.Add(PRIZE, CoinSource.Race);
    }
}
